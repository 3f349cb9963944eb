using System.Text.RegularExpressions;
using Xunit;

namespace Edgewise.Game.Tests;

/// <summary>
/// The game's folders lean one way: Settings (tuning), Progress (the saved record) and Platform (the narrow
/// device interfaces) at the bottom, the SDK on top. A folder's namespaces in its files show what it leans on.
/// </summary>
public sealed partial class FolderDependencyTests
{
    [GeneratedRegex(@"\bEdgewise\.Game\.([A-Z]\w*)")]
    private static partial Regex GameNamespace();

    private static string GameSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "src", "Edgewise.Game");
        throw new InvalidOperationException("the repository's game source was not found");
    }

    /// <summary>Every use of another game folder: (the folder that uses, the folder used, the file).</summary>
    private static List<(string From, string To, string File)> Uses()
    {
        var root = GameSource();
        var folders = Directory.GetDirectories(root).Select(Path.GetFileName).Where(f => f is not ("bin" or "obj")).ToHashSet();
        var uses = new List<(string, string, string)>();
        foreach (var folder in folders)
        {
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder!), "*.cs", SearchOption.AllDirectories))
            {
                foreach (Match m in GameNamespace().Matches(File.ReadAllText(file)))
                {
                    var used = m.Groups[1].Value;
                    if (used != folder && folders.Contains(used)) uses.Add((folder!, used, Path.GetRelativePath(root, file)));
                }
            }
        }
        return uses;
    }

    public static TheoryData<string, string[]> BottomFolders => new()
    {
        { "Settings", Array.Empty<string>() },
        { "Platform", Array.Empty<string>() },
        { "Progress", new[] { "Platform", "Settings" } },
    };

    [Theory]
    [MemberData(nameof(BottomFolders))]
    public void A_bottom_folder_leans_only_on_the_bottom_folders_it_may_use(string folder, string[] allowed)
    {
        var all = Uses();
        Assert.Contains(all, u => u.From != folder); // the scan found the game's folders
        var wrong = all.Where(u => u.From == folder && !allowed.Contains(u.To)).Select(u => $"{u.File} uses {u.To}").Distinct().ToList();
        Assert.True(wrong.Count == 0, $"{folder} leans on folders above it: " + string.Join("; ", wrong));
    }

    [Fact]
    public void Nothing_in_the_game_leans_on_the_publisher_sdk()
    {
        // The SDK is reached through the platform's services, where it registers itself.
        var wrong = Uses().Where(u => u.To == "Sdk").Select(u => u.File).Distinct().ToList();
        Assert.True(wrong.Count == 0, "files that use the SDK directly: " + string.Join(", ", wrong));
    }
}
