using System.Text.RegularExpressions;
using Xunit;

namespace Edgewise.Game.Tests;

/// <summary>
/// The game's folders lean one way: Settings (tuning), Progress (the saved record) and Platform (the narrow
/// device interfaces) at the bottom; Track, Knives and Ui above them; Obstacles and Finish above those, and
/// the run on top of both (the finish and the obstacle sets reach the knife runner and the sliceable object
/// through interfaces of their own); Tutorial and the SDK on top of everything. A folder's namespaces in its
/// files show what it leans on.
/// </summary>
public sealed partial class FolderDependencyTests
{
    [GeneratedRegex(@"\bEdgewise\.Game\.([A-Z]\w*)")]
    private static partial Regex GameNamespace();

    // A sibling folder named from inside the game's namespace without the prefix, as in "Platform.SoundService".
    [GeneratedRegex(@"(?<![\w.])([A-Z]\w*)\.[A-Z]\w*")]
    private static partial Regex ShortQualifiedName();

    private static string GameSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "src", "Edgewise.Game");
        throw new InvalidOperationException("the repository's game source was not found");
    }

    private static HashSet<string> Folders() =>
        Directory.GetDirectories(GameSource()).Select(d => Path.GetFileName(d)!).Where(f => f is not ("bin" or "obj")).ToHashSet();

    /// <summary>Every use of another game folder: (the folder that uses, the folder used, the file).</summary>
    private static List<(string From, string To, string File)> Uses()
    {
        var root = GameSource();
        var folders = Folders();
        var uses = new List<(string, string, string)>();
        foreach (var folder in folders)
        {
            foreach (var file in Directory.GetFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
            {
                var text = File.ReadAllText(file);
                foreach (var m in GameNamespace().Matches(text).Concat(ShortQualifiedName().Matches(text)))
                {
                    var used = m.Groups[1].Value;
                    if (used != folder && folders.Contains(used)) uses.Add((folder, used, Path.GetRelativePath(root, file)));
                }
            }
        }
        return uses;
    }

    private static readonly string[] Bottom = { "Platform", "Settings", "Progress" };
    private static readonly string[] Middle = { "Track", "Knives", "Ui" };
    private static readonly string[] BelowTop = Bottom.Concat(Middle).Concat(new[] { "Obstacles", "Finish", "Run" }).ToArray();

    /// <summary>Each folder and the folders it may use; a folder missing here has no place in the layers yet.</summary>
    public static TheoryData<string, string[]> AllowedUses => new()
    {
        { "Settings", Array.Empty<string>() },
        { "Platform", Array.Empty<string>() },
        { "Progress", new[] { "Platform", "Settings" } },
        { "Track", Bottom },
        { "Ui", Bottom },
        { "Knives", Bottom.Concat(new[] { "Track", "Ui" }).ToArray() },
        { "Obstacles", Bottom.Concat(Middle).ToArray() },
        { "Finish", Bottom.Concat(Middle).ToArray() },
        { "Run", Bottom.Concat(Middle).Concat(new[] { "Obstacles", "Finish" }).ToArray() },
        { "Tutorial", BelowTop },
        { "Sdk", BelowTop },
        { "Autoplay", BelowTop },
        { "Replay", BelowTop },
    };

    [Theory]
    [MemberData(nameof(AllowedUses))]
    public void A_folder_leans_only_on_the_folders_below_it_that_it_may_use(string folder, string[] allowed)
    {
        var all = Uses();
        Assert.Contains(all, u => u.From != folder); // the scan found the game's folders
        var wrong = all.Where(u => u.From == folder && !allowed.Contains(u.To)).Select(u => $"{u.File} uses {u.To}").Distinct().ToList();
        Assert.True(wrong.Count == 0, $"{folder} leans on folders it may not use: " + string.Join("; ", wrong));
    }

    [Fact]
    public void Every_game_folder_has_its_place_in_the_layers()
    {
        var placed = AllowedUses.Select(row => (string)row[0]).ToHashSet();
        var unplaced = Folders().Where(f => !placed.Contains(f)).OrderBy(f => f, StringComparer.Ordinal).ToList();
        Assert.True(unplaced.Count == 0, "folders with no place in the layers: " + string.Join(", ", unplaced));
    }

    [Fact]
    public void Nothing_in_the_game_leans_on_the_publisher_sdk()
    {
        // The SDK is reached through the platform's services, where it registers itself.
        var wrong = Uses().Where(u => u.To == "Sdk").Select(u => u.File).Distinct().ToList();
        Assert.True(wrong.Count == 0, "files that use the SDK directly: " + string.Join(", ", wrong));
    }

    [Fact]
    public void No_two_game_folders_lean_on_each_other_even_through_others()
    {
        var uses = Uses();
        var cycle = FolderCycles.Find(uses.Select(u => (u.From, u.To)));
        if (cycle == null) return;
        var files = new List<string>();
        for (int i = 0; i + 1 < cycle.Count; i++)
        {
            var (from, to) = (cycle[i], cycle[i + 1]);
            files.Add($"{from} -> {to} in " + string.Join(", ", uses.Where(u => u.From == from && u.To == to).Select(u => u.File).Distinct()));
        }
        Assert.Fail("the game's folders lean in a circle: " + string.Join(" -> ", cycle) + " (" + string.Join("; ", files) + ")");
    }

    /// <summary>Planted graphs: the cycle check has to see a circle of two, a longer one, and leave a diamond alone.</summary>
    public static TheoryData<string, string?> PlantedGraphs => new()
    {
        { "Run>Finish Finish>Run", "Finish -> Run -> Finish" },
        { "Finish>Track Run>Finish Track>Progress Progress>Run", "Finish -> Track -> Progress -> Run -> Finish" },
        { "Run>Obstacles Run>Finish Obstacles>Track Finish>Track Track>Settings", null },
        { "Tutorial>Ui Ui>Progress Knives>Ui Knives>Knives2 Knives2>Ui", null },
        { "Sdk>Platform Ui>Platform Ui>Sdk Platform>Ui", "Platform -> Ui -> Platform" },
    };

    [Theory]
    [MemberData(nameof(PlantedGraphs))]
    public void The_cycle_check_finds_a_planted_circle_and_passes_a_graph_without_one(string edges, string? expected)
    {
        var graph = edges.Split(' ').Select(e => e.Split('>')).Select(p => (p[0], p[1]));
        var cycle = FolderCycles.Find(graph);
        Assert.Equal(expected, cycle == null ? null : string.Join(" -> ", cycle));
    }
}
