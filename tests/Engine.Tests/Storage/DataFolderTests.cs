/*
 * Checks that the data folder comes from an absolute XDG path, that a null, empty or relative one
 * falls back to the home default, and that the folder exists once resolved.
 */
using Corvalune.Engine.Platform;

namespace Corvalune.Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("corvalune-data-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("xdg", "xdg/corvalune")]
    [InlineData(null, "home/.local/share/corvalune")]
    [InlineData("", "home/.local/share/corvalune")]
    [InlineData("relative/data", "home/.local/share/corvalune")]
    public void FolderFollowsXdgDataHomeElseTheHomeDefaultAndIsCreated(string? xdg, string expected)
    {
        // The usable case is made absolute under the temp folder; null, "" and "relative/data" go
        // through unchanged, since rooting them would make them valid.
        var xdgDataHome = xdg is null or "" or "relative/data" ? xdg : Path.Combine(_root, xdg);
        var folder = DataFolder.Resolve(xdgDataHome, Path.Combine(_root, "home"));

        Assert.Equal(Path.Combine(_root, expected), folder);
        Assert.True(Directory.Exists(folder));
    }
}
