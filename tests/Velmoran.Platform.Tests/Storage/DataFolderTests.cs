/*
 * Checks that on Linux the data folder is Velmoran under the given XDG data path when that is
 * absolute, and under .local/share in the home folder when it is null, empty or relative.
 */
using Velmoran.Platform.Core;

namespace Velmoran.Platform.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    [InlineData("/data/alice", "/data/alice/Velmoran")]
    [InlineData(null, "/home/alice/.local/share/Velmoran")]
    [InlineData("", "/home/alice/.local/share/Velmoran")]
    [InlineData("relative/data", "/home/alice/.local/share/Velmoran")]
    public void On_linux_the_data_folder_follows_the_xdg_rule(string? xdgDataHome, string expected)
    {
        Assert.Equal(expected, DataFolders.ForXdg(xdgDataHome, "/home/alice"));
    }
}
