using System.Text.Json.Nodes;
using Edgewise.Content.Authoring;
using static Edgewise.Content.Models.ContentJson;

namespace Edgewise.Content.Models;

/// <summary>
/// The obstacles a level draws from: one tuned template per sliceable object (its cut range, effect,
/// stain and throw, over the builder's holder), the catalogue of all five kinds over levels 1 to 100 with
/// the toughness rising, and the obstacle sets of the two level scenes.
/// </summary>
internal static class ObstacleContent
{
    public const string CatalogPath = "settings/obstacles-settings.json";

    /// <summary>The deck's top above the track's line, where stains lie.</summary>
    public const float DeckTop = 0.3f;

    public static string ObstacleTemplate(SliceableKind k) => $"templates/obstacles/{k.FileStem}.template.json";

    private static readonly Dictionary<string, string> StainColours = new(StringComparer.Ordinal)
    {
        ["juice"] = "#FF4D6DA0",
        ["citrus"] = "#FFB23B90",
        ["greens"] = "#8BD86A90",
        ["crumbs"] = "#E8C08A80",
        ["chips"] = "#A8764A80",
        ["shards"] = "#CFF2FF90",
    };

    /// <summary>(object, kind, toughness, first level, last level or 0): the kinds ask more of the knife as levels go on.</summary>
    private static readonly (string name, string type, int toughnes, int min, int max)[] Catalogue =
    {
        ("Apple", "easy", 1, 1, 30), ("Orange", "easy", 2, 1, 40), ("Lemon", "easy", 2, 5, 60),
        ("Cheese", "easy", 5, 25, 0), ("Apple", "easy", 7, 31, 0), ("Orange", "easy", 9, 41, 0),
        ("Bread", "mid", 4, 1, 25), ("Cake", "mid", 5, 1, 40), ("Cheese", "mid", 7, 20, 70),
        ("Bread", "mid", 10, 26, 0), ("Cake", "mid", 13, 41, 0),
        ("Watermelon", "hard", 7, 1, 30), ("WoodLog", "hard", 6, 1, 20), ("IceBlock", "hard", 9, 10, 50),
        ("WoodLog", "hard", 12, 21, 0), ("IceBlock", "hard", 16, 51, 0), ("Watermelon", "hard", 20, 75, 0),
        ("IceBlock", "special", 5, 1, 20), ("Cake", "special", 8, 15, 60), ("IceBlock", "special", 15, 45, 0),
        ("Cucumber", "lengthy", 3, 1, 40), ("Carrot", "lengthy", 4, 10, 70), ("Cucumber", "lengthy", 10, 41, 0),
        ("Carrot", "lengthy", 15, 71, 0),
    };

    public static IEnumerable<string> WriteAll(string root)
    {
        foreach (var k in SliceableKind.All) yield return Write(root, ObstacleTemplate(k), Tuned(k));
        yield return Write(root, CatalogPath, CatalogJson());
    }

    /// <summary>The author's values over the builder's holder: the cut spans the object, the stain and spray match it.</summary>
    private static JsonObject Tuned(SliceableKind k)
    {
        float scale = SlicedObjectGenerator.InnerScale;
        float half = k.Size.Z * scale / 2f + 0.1f;
        float centreHeight = SlicedObjectGenerator.InnerLift.Y + k.Size.Y * scale * 0.4f;
        return new JsonObject
        {
            ["template"] = SlicedObjectGenerator.OutputPath(k.Name),
            ["name"] = k.Name,
            ["overrides"] = new JsonObject
            {
                ["SlicedObject.sliceStartOffset"] = Round(-half),
                ["SlicedObject.sliceEndOffset"] = Round(half),
                ["SliceVisualiser.particles"] = Asset(SliceableContent.EffectTemplate(k.Effect)),
                ["SliceVisualiser.explosionForce"] = 4.5f,
                ["SliceVisualiser.explosionHeight"] = Round(centreHeight),
                ["SliceVisualiser.blotchOffset"] = V(0f, DeckTop, 0f),
                ["SliceVisualiser.blotchColor"] = StainColours[k.Effect],
                ["SliceVisualiser.blotchScale"] = Round(MathF.Max(k.Size.X, k.Size.Z) * scale * 1.1f),
            },
        };
    }

    private static JsonObject CatalogJson()
    {
        var list = new JsonArray();
        foreach (var (name, type, toughnes, min, max) in Catalogue)
        {
            var kind = Array.Find(SliceableKind.All, k => k.Name == name) ?? throw new InvalidOperationException($"no sliceable object {name}");
            list.Add(new JsonObject
            {
                ["pref"] = Asset(ObstacleTemplate(kind)),
                ["toughnes"] = toughnes,
                ["type"] = type,
                ["minUseLevel"] = min,
                ["maxUseLevel"] = max,
            });
        }
        return new JsonObject { ["type"] = "ObstaclesSettings", ["obstacles"] = list };
    }

}
