/*
 * Checks where AppPaths puts its data: the folder given, then its own variable, then
 * XDG_DATA_HOME, then a default under home. Variables and the home folder are passed in, so the
 * real environment plays no part.
 */
using Hearthmerge.Engine.App;

namespace Hearthmerge.Tests.Engine.App;

public sealed class AppPathsTests
{
    // Tokens stand for folders under a temp root: "abs:x" is <root>/x, "rel:x" is a relative path.
    [Theory]
    [InlineData("abs:given", "abs:env", "abs:xdg", "given")]
    [InlineData(null, "abs:env", "abs:xdg", "env")]
    [InlineData(null, " ", "abs:xdg", "xdg/Hearthmerge")]
    [InlineData(null, null, "rel:xdg", "home/.local/share/Hearthmerge")]
    [InlineData(null, null, null, "home/.local/share/Hearthmerge")]
    public void The_data_folder_is_chosen_in_order_and_created(string? given, string? variable, string? xdg, string expected)
    {
        using var root = new TempFolder();
        // A token without a prefix passes unchanged, which lets " " stand for a blank variable
        // that counts as unset. A relative XDG path is skipped too, so that row ends under home.
        string? Resolve(string? token) => token switch
        {
            null => null,
            _ when token.StartsWith("abs:") => Path.Combine(root.Path, token[4..]),
            _ when token.StartsWith("rel:") => token[4..],
            _ => token,
        };
        var environment = new Dictionary<string, string?>
        {
            [AppPaths.DataFolderVariable] = Resolve(variable),
            ["XDG_DATA_HOME"] = Resolve(xdg),
        };

        var paths = new AppPaths(Resolve(given), name => environment.GetValueOrDefault(name), Path.Combine(root.Path, "home"));

        // The first two sources are used as they are, while the last two get a "Hearthmerge"
        // subfolder.
        Assert.Equal(Path.GetFullPath(Path.Combine(root.Path, expected)), paths.DataFolder);
        Assert.True(Directory.Exists(paths.DataFolder));
        Assert.Equal(Path.Combine(paths.DataFolder, "prefs.db"), paths.PrefsFile);
    }
}
