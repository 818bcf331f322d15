using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Storage;

namespace Velmoran.Platform.Tests.Storage;

public sealed class SaveFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velmoran-folder-").FullName;
    private readonly SaveFolder folder;

    public SaveFolderTests()
    {
        folder = new SaveFolder(Path.Combine(root, "Velmoran"), new Log { WriteToConsole = false });
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Write(string name, string text) => folder.Write(name, s => s.Write(System.Text.Encoding.UTF8.GetBytes(text)));

    private string Read(string name) => System.Text.Encoding.UTF8.GetString(folder.ReadAll(name));

    [Fact]
    public void A_write_creates_the_folder_and_a_second_write_replaces_the_whole_file()
    {
        Write("/a.data", "a long first version");
        Write("/a.data", "short");
        Assert.Equal("short", Read("/a.data"));
        Assert.Equal([Path.Combine(folder.Folder, "a.data")], Directory.GetFiles(folder.Folder));
    }

    [Fact]
    public void A_write_that_fails_midway_leaves_the_previous_file_whole_and_no_leftovers()
    {
        Write("/a.data", "good");
        var error = Assert.Throws<IOException>(() => folder.Write("/a.data", s =>
        {
            s.Write("par"u8);
            throw new IOException("disk full");
        }));
        Assert.Equal("disk full", error.Message);
        Assert.Equal("good", Read("/a.data"));
        Assert.Equal([Path.Combine(folder.Folder, "a.data")], Directory.GetFiles(folder.Folder));
    }

    [Fact]
    public void A_write_that_cannot_even_start_reports_it_and_keeps_the_old_file()
    {
        Write("/a.data", "good");
        // Something else occupies the temporary file's place.
        Directory.CreateDirectory(folder.PathOf("/a.data") + ".saving");
        var error = Record.Exception(() => Write("/a.data", "new"));
        Assert.True(error is IOException or UnauthorizedAccessException, error?.ToString());
        Assert.Equal("good", Read("/a.data"));
    }

    [Theory]
    [InlineData("/Velmoran_data.data", "Velmoran_data.data")]
    [InlineData("plain.data", "plain.data")]
    public void Names_with_or_without_a_leading_slash_stay_inside_the_folder(string name, string file)
    {
        Assert.Equal(Path.Combine(folder.Folder, file), folder.PathOf(name));
    }

    [Theory]
    [InlineData("/")]
    [InlineData("")]
    [InlineData("/../escape.data")]
    [InlineData("sub/inner.data")]
    [InlineData("..")]
    [InlineData("a\\b")]
    public void Names_that_would_leave_the_folder_are_refused(string name)
    {
        Assert.Throws<ArgumentException>(() => folder.PathOf(name));
    }

    [Fact]
    public void A_damaged_file_is_copied_beside_itself_and_left_in_place()
    {
        Write("/a.data", "broken");
        Write("/a.data" + SaveFolder.DamagedSuffix, "older copy");
        var copy = folder.KeepDamagedCopy("/a.data");
        Assert.Equal(folder.PathOf("/a.data") + ".damaged", copy);
        Assert.Equal("broken", File.ReadAllText(copy!));
        Assert.Equal("broken", Read("/a.data"));
    }

    [Fact]
    public void A_copy_that_cannot_be_made_is_logged_not_thrown()
    {
        Assert.Null(folder.KeepDamagedCopy("/missing.data"));
        Assert.Contains(folder.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("missing.data"));
    }
}
