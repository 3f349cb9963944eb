/*
 * Generates four linked JSON content files for praise and fever. WriteAll builds each tree with
 * its own method and hands it to Write. The links are by path and by name: the praise object and
 * its controller both refer to the settings file, the controller's pool refers to the praise
 * template, and PraiseSprites supplies the picture paths for the settings, the praise object and
 * the gauge's flame.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Edgewise.Content.Fever;

/// <summary>
/// Writes the praise settings, the pooled praise object, the praise controller that rides on the knife's carrier
/// with its pool and spawn point, and the fever gauge for the right edge of the interface.
/// </summary>
internal static class FeverContent
{
    /// <summary>
    /// Relative to the content root. The settings and praise paths serve both as the place to write
    /// and as the reference inside other files, so changing a constant moves both together.
    /// </summary>
    public const string SettingsPath = "settings/congratulations.json";
    public const string PraisePath = "templates/praise.template.json";
    public const string ControllerPath = "templates/praise-controller.template.json";
    public const string GaugePath = "templates/fever-gauge.template.json";

    /// <summary>Seconds of unbroken slicing each group needs, weakest first.</summary>
    private static readonly float[] SliceTimes = { 0.15f, 0.6f, 1.2f };

    /// <summary>
    /// Runs lazily: each file is written when the caller asks for the next item, so all four exist
    /// only after a full enumeration.
    /// </summary>
    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        yield return Write(contentRoot, SettingsPath, Settings());
        yield return Write(contentRoot, PraisePath, Praise());
        yield return Write(contentRoot, ControllerPath, Controller());
        yield return Write(contentRoot, GaugePath, Gauge());
    }

    private static string Write(string root, string path, JsonNode node)
    {
        var full = Path.Combine(root, path);
        // Makes missing folders first, since WriteAllText does not; an existing file is replaced.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        return full;
    }

    /// <summary>
    /// Returns a new node per call because a JsonNode can have one parent; sharing one between two
    /// trees would throw.
    /// </summary>
    private static JsonObject Asset(string path) => new() { ["asset"] = path };

    private static JsonObject Settings()
    {
        var list = new JsonArray();
        // Group g takes SliceTimes[g], so a new group of words needs its own time there, or the
        // index runs past the end.
        for (int g = 0; g < PraiseSprites.Groups.Length; g++)
        {
            var sprites = new JsonArray();
            for (int w = 0; w < PraiseSprites.Groups[g].words.Length; w++) sprites.Add(Asset(PraiseSprites.PathOf(g, w)));
            list.Add(new JsonObject { ["sliceTime"] = SliceTimes[g], ["textSprites"] = sprites });
        }
        return new JsonObject
        {
            ["breakTime"] = 1.5,
            ["lifeTime"] = 1.1,
            ["swapTime"] = 0.3,
            ["fadeTime"] = 0.35,
            ["flyHeight"] = 0.8,
            ["ease"] = "OutQuad",
            ["list"] = list,
        };
    }

    private static JsonObject Praise()
    {
        const float height = 0.5f;
        // Keeps the picture's proportions: a 400 by 100 sprite at height 0.5 becomes 2 wide. The
        // float comes first, so the division is not a whole-number one.
        float width = height * PraiseSprites.Width / PraiseSprites.Height;
        return new JsonObject
        {
            ["name"] = "FlyingText",
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "FlyingText",
                ["congratulations"] = Asset(SettingsPath),
                ["textImage"] = new JsonObject { ["ref"] = "Picture", ["component"] = "WorldSprite" },
            }),
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "Picture",
                // The object looks at the camera; the picture faces back along that look, so it reads the right way round.
                ["transform"] = new JsonObject { ["rotation"] = new JsonArray(0, 180, 0) },
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "WorldSprite",
                    ["sprite"] = Asset(PraiseSprites.PathOf(0, 0)),
                    ["size"] = new JsonArray(MathF.Round(width, 3), height),
                }),
            }),
        };
    }

    /// <summary>
    /// The names must agree within this tree: "SpawnPoint" is both reference and child, and
    /// "FlyingText" is the pool name on the controller and on the pool.
    /// </summary>
    private static JsonObject Controller() => new()
    {
        ["name"] = "Praise",
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "FlyingTextController",
            ["congratulations"] = Asset(SettingsPath),
            ["spawnPosition"] = new JsonObject { ["ref"] = "SpawnPoint" },
            ["poolName"] = "FlyingText",
        }),
        ["children"] = new JsonArray(
            new JsonObject
            {
                ["name"] = "SpawnPoint",
                // Above the knife and a little ahead of it, where the eye already is.
                ["transform"] = new JsonObject { ["position"] = new JsonArray(0, 1.25, 0.9) },
            },
            new JsonObject
            {
                ["name"] = "PraisePool",
                ["components"] = new JsonArray(new JsonObject
                {
                    ["type"] = "ObjectPool",
                    ["poolName"] = "FlyingText",
                    ["template"] = Asset(PraisePath),
                    ["prewarm"] = 4,
                }),
            }),
    };

    /// <summary>
    /// The arrays become part of the new object as they are, so each call needs fresh ones.
    /// </summary>
    private static JsonObject Rect(JsonArray anchorMin, JsonArray anchorMax, JsonArray pivot, JsonArray position, JsonArray size) => new()
    {
        ["type"] = "RectTransform",
        ["anchorMin"] = anchorMin,
        ["anchorMax"] = anchorMax,
        ["pivot"] = pivot,
        ["anchoredPosition"] = position,
        ["sizeDelta"] = size,
    };

    /// <summary>
    /// Anchored to the middle of the right edge, 34 units in. The fill stretches with its parent
    /// less 14, so 58 by 760 leaves 44 by 746, a margin of 7 all round; radii 29 and 22 are half
    /// the widths, which rounds the ends fully. The fill starts empty and the flame inactive. The
    /// flame's pivot at 0.15 of its 188 height puts about 28 units below the gauge's top and 160
    /// above. With raycastTarget off, the images do not catch the pointer.
    /// </summary>
    private static JsonObject Gauge() => new()
    {
        ["name"] = "FeverGauge",
        ["components"] = new JsonArray(
            Rect(new JsonArray(1, 0.5), new JsonArray(1, 0.5), new JsonArray(1, 0.5), new JsonArray(-34, -40), new JsonArray(58, 760)),
            new JsonObject { ["type"] = "Image", ["color"] = new JsonArray(1, 1, 1, 0.92), ["cornerRadius"] = 29, ["raycastTarget"] = false }),
        ["children"] = new JsonArray(
            new JsonObject
            {
                ["name"] = "Fill",
                ["components"] = new JsonArray(
                    Rect(new JsonArray(0, 0), new JsonArray(1, 1), new JsonArray(0.5, 0.5), new JsonArray(0, 0), new JsonArray(-14, -14)),
                    new JsonObject
                    {
                        ["type"] = "Image", ["color"] = "#FF7A1A", ["cornerRadius"] = 22, ["fillMethod"] = "Vertical",
                        ["fillOrigin"] = "Bottom", ["fillAmount"] = 0, ["raycastTarget"] = false,
                    }),
            },
            new JsonObject
            {
                ["name"] = "Flame",
                ["active"] = false,
                ["components"] = new JsonArray(
                    Rect(new JsonArray(0.5, 1), new JsonArray(0.5, 1), new JsonArray(0.5, 0.15), new JsonArray(0, 0), new JsonArray(150, 188)),
                    new JsonObject { ["type"] = "Image", ["sprite"] = Asset(PraiseSprites.FlamePath), ["preserveAspect"] = true, ["raycastTarget"] = false },
                    new JsonObject { ["type"] = "FeverFlame", ["growTime"] = 0.8, ["fromScale"] = 0.35, ["toScale"] = 1.15, ["flicker"] = 0.07 }),
            }),
    };
}
