/*
 * Checks that a save folder replaces files whole, keeps names inside itself, sets damaged files
 * aside, clears leftovers and limits what it reads. Each test works in a new temporary root that
 * Dispose deletes with all its contents. Write and Read wrap the folder's stream and byte calls
 * for text, while the tests also inspect the directory directly. A write goes through a
 * neighbouring file ending in .saving, so several tests block that path or look for its remains.
 */
using Velmoran.Platform.Diagnostics;
using Velmoran.Platform.Storage;

namespace Velmoran.Platform.Tests.Storage;

public sealed class SaveFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("velmoran-folder-").FullName;
    private readonly SaveFolder folder;

    public SaveFolderTests()
    {
        // The Velmoran folder itself is not created here, so the first write has to do it. Tests
        // that place files by hand must create it themselves.
        folder = new SaveFolder(Path.Combine(root, "Velmoran"), new Log { WriteToConsole = false });
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    private void Write(string name, string text) => folder.Write(name, s => s.Write(System.Text.Encoding.UTF8.GetBytes(text)));

    private const int Limit = 4096;

    private string Read(string name) => System.Text.Encoding.UTF8.GetString(folder.ReadAll(name, Limit));

    [Fact]
    public void A_write_creates_the_folder_and_a_second_write_replaces_the_whole_file()
    {
        Write("/a.data", "a long first version");
        // Shorter than the first text on purpose: writing over the old file in place would leave
        // the tail of the long version behind.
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
            // Some bytes have reached the stream before the failure, so there is a partial
            // temporary file to clear away. The callback's own exception must come through
            // unchanged.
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
        // Which of the two is thrown when a folder blocks the file depends on the platform, so
        // both are accepted.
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

    /// <summary>
    /// Refused are names that are empty once the leading slash is gone, names that climb upwards
    /// and names with a separator inside. The backslash counts on Linux too, where it would be a
    /// legal character in a file name.
    /// </summary>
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
    public void A_damaged_file_is_kept_beside_itself_replacing_an_older_copy_and_left_in_place()
    {
        Write("/a.data", "broken");
        Write("/a.data" + SaveFolder.DamagedSuffix, "older copy");
        // The copy is made from bytes already read. It returns the path of the copy, overwrites
        // the older one and leaves the damaged file where it was.
        var copy = folder.KeepDamagedCopy("/a.data", folder.ReadAll("/a.data", Limit));
        Assert.Equal(folder.PathOf("/a.data") + ".damaged", copy);
        Assert.Equal("broken", File.ReadAllText(copy!));
        Assert.Equal("broken", Read("/a.data"));
    }

    [Fact]
    public void An_empty_file_leaves_no_copy()
    {
        Write("/a.data", "");
        Assert.Null(folder.KeepDamagedCopy("/a.data", folder.ReadAll("/a.data", Limit)));
        Assert.False(File.Exists(folder.PathOf("/a.data") + ".damaged"));
    }

    /// <summary>Ways a copy fails: its temporary file leads to Linux's device that refuses every
    /// byte, as a full disk does, or a folder stands in its place.</summary>
    public static TheoryData<string> FailingCopies()
    {
        var ways = new TheoryData<string> { "folder in the way" };
        if (File.Exists("/dev/full")) ways.Add("full disk");
        return ways;
    }

    [Theory]
    [MemberData(nameof(FailingCopies))]
    public void A_copy_that_fails_is_logged_not_thrown_and_leaves_nothing_behind(string way)
    {
        Write("/a.data", "broken");
        var temporary = folder.PathOf("/a.data") + ".damaged.saving";
        // Opening the temporary file follows the link, so the copy starts normally and fails only
        // when bytes are written. The folder makes it fail at opening.
        if (way == "full disk") File.CreateSymbolicLink(temporary, "/dev/full");
        else Directory.CreateDirectory(temporary);

        Assert.Null(folder.KeepDamagedCopy("/a.data", folder.ReadAll("/a.data", Limit)));

        Assert.Contains(folder.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("a.data"));
        Assert.False(File.Exists(folder.PathOf("/a.data") + ".damaged"));
        // The link must be gone too, hence entries and not just files. The other case is left out
        // because the folder that the test put there may remain.
        if (way == "full disk") Assert.Equal([folder.PathOf("/a.data")], Directory.GetFileSystemEntries(folder.Folder));
    }

    [Fact]
    public void Leftovers_of_cut_short_saves_and_empty_copies_are_removed_before_the_first_file_is_touched()
    {
        Directory.CreateDirectory(folder.Folder);
        string[] leftovers = ["a.data.saving", "b.data.damaged.saving", "c.data.damaged"];
        string[] kept = ["a.data", "b.data.damaged", "notes.txt"];
        // All start out empty, and two of the kept ones get text below. So c.data.damaged goes for
        // being empty, b.data.damaged stays for its content, and notes.txt shows that an empty
        // file with another ending is left alone.
        foreach (var name in leftovers) File.WriteAllBytes(Path.Combine(folder.Folder, name), []);
        File.WriteAllText(Path.Combine(folder.Folder, "a.data"), "good");
        File.WriteAllText(Path.Combine(folder.Folder, "b.data.damaged"), "kept by hand");
        File.WriteAllText(Path.Combine(folder.Folder, "notes.txt"), "");

        // This Read is the first use of the folder and sets off the clearing; nothing has been
        // removed before it.
        Assert.Equal("good", Read("/a.data"));

        Assert.Equal(kept.Select(n => Path.Combine(folder.Folder, n)).Order(), Directory.GetFiles(folder.Folder).Order());
        Assert.Equal(3, folder.Log.Lines.Count(l => l.Level == LogLevel.Information && l.Text.StartsWith("removed")));
    }

    /// <summary>What may stand where a save file belongs, other than a plain file of fair size.</summary>
    public static TheoryData<string> NotASaveFile()
    {
        var kinds = new TheoryData<string> { "oversize sparse file", "link to an oversize sparse file", "folder" };
        // The remaining kinds need mkfifo or /dev/zero, which Windows lacks.
        if (OperatingSystem.IsWindows()) return kinds;
        kinds.Add("named pipe");
        kinds.Add("link to /dev/zero");
        kinds.Add("link to a named pipe");
        return kinds;
    }

    private void Place(string kind, string path)
    {
        switch (kind)
        {
            case "oversize sparse file":
                // 3 << 29 is 1,610,612,736 bytes, or 1.5 GiB. That is far over Limit but still
                // small enough for one byte array, so a reader without a check could really try to
                // load it.
                using (var file = File.Create(path)) file.SetLength(3L << 29);
                break;
            case "link to an oversize sparse file":
                using (var file = File.Create(path + ".target")) file.SetLength(3L << 29);
                File.CreateSymbolicLink(path, path + ".target");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "named pipe":
                MakeFifo(path);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "link to a named pipe":
                MakeFifo(path + ".target");
                File.CreateSymbolicLink(path, path + ".target");
                break;
        }
    }

    /// <summary>
    /// Runs the system's mkfifo command and waits for it, so the pipe exists on return. Opening
    /// such a pipe for reading normally blocks until someone opens it for writing.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Theory]
    [MemberData(nameof(NotASaveFile))]
    public async Task Only_plain_files_within_the_limit_are_read_and_nothing_else_is_read_at_all(string kind)
    {
        Directory.CreateDirectory(folder.Folder);
        Place(kind, folder.PathOf("/a.data"));

        // On its own thread, so a read that blocks fails the test (by the time-out) instead of
        // hanging the run.
        var (error, allocated) = await Task.Run(() =>
        {
            // The counter belongs to the current thread, so both readings and the call between
            // them have to stay inside this one delegate.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var error = Record.Exception(() => folder.ReadAll("/a.data", Limit));
            return (error, GC.GetAllocatedBytesForCurrentThread() - before);
        }).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(error is IOException or UnauthorizedAccessException, kind + ": " + error);
        // 64 KiB leaves room for the exception and its message, but not for loading the content
        // first and refusing it afterwards.
        Assert.InRange(allocated, 0, 64 * 1024);
    }

    [Fact]
    public void A_file_of_exactly_the_limit_is_read_whole()
    {
        var bytes = new byte[Limit];
        // The fixed seed gives the same bytes on every run.
        new Random(3).NextBytes(bytes);
        folder.Write("/a.data", s => s.Write(bytes));
        Assert.Equal(bytes, folder.ReadAll("/a.data", Limit));
        // One byte more, 4097 in all, must be refused: the limit itself is still allowed.
        File.AppendAllText(folder.PathOf("/a.data"), "!");
        Assert.Throws<IOException>(() => folder.ReadAll("/a.data", Limit));
    }
}
