/*
 * Builds JSON templates for the money zone and writes them under a content root, one per entry of
 * MoneyBlockModels.Tiers and one for the sparks. WriteAll lazily yields each full path after Write
 * has saved the file. Block assembles a bar from components and child objects, with Piece making
 * its two halves, while Ref and Asset produce the small objects that point to a child or to a
 * content file. Sizes and node names come from MoneyBlockModels, so the templates stay in step
 * with the model, but both must be written again when those values change.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Edgewise.Content.Finish;

/// <summary>
/// Writes the five money-block templates: a bar on the track that the knife cuts through, paying its coins
/// when the cut ends, with a "+N" label above it that faces the camera, and the sparks it throws while cut.
/// </summary>
internal static class MoneyBlockTemplates
{
    /// <summary>
    /// Serves both as the file WriteAll writes and as the asset path inside each block, so the two
    /// cannot drift apart.
    /// </summary>
    public const string SparksPath = "templates/money-sparks.template.json";

    /// <summary>
    /// The number is the index in MoneyBlockModels.Tiers: 2 is the gold bar, whose object is named
    /// "MoneyBlockGold".
    /// </summary>
    public static string TemplatePath(int tier) => $"templates/money-block-{tier}.template.json";

    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        // Blocks mention the sparks only by path, so it does not matter that the sparks file is
        // written after them.
        for (int t = 0; t < MoneyBlockModels.Tiers.Length; t++) yield return Write(contentRoot, TemplatePath(t), Block(t));
        yield return Write(contentRoot, SparksPath, Sparks());
    }

    private static string Write(string root, string path, JsonNode node)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Overwrites an existing template, and ends the text with a newline, which the serializer
        // does not add.
        File.WriteAllText(full, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        return full;
    }

    /// <summary>
    /// Points to a child of the same template by name, and to one of its components if given.
    /// Without a component the key is left out instead of being written as null.
    /// </summary>
    private static JsonObject Ref(string path, string? component = null)
    {
        var r = new JsonObject { ["ref"] = path };
        if (component != null) r["component"] = component;
        return r;
    }

    /// <summary>
    /// Returns a new object on each call, as Ref does. A JsonNode can have only one parent, so a
    /// shared instance would throw when added a second time.
    /// </summary>
    private static JsonObject Asset(string path, string? node = null)
    {
        var a = new JsonObject { ["asset"] = path };
        if (node != null) a["node"] = node;
        return a;
    }

    /// <summary>
    /// The child names "Whole", "Left", "Right" and "Label" are repeated as plain strings in the
    /// Ref calls, so a rename must change both places. The slice offsets are the bar's front and
    /// back faces, -0.28 and 0.28 along the knife's path. The coin pitch is 2 to the power of t × 2
    /// / 12, rounded to four places: 1 for bronze, 1.1225 for silver, 1.2599 for gold and 1.5874
    /// for diamond.
    /// </summary>
    private static JsonObject Block(int t)
    {
        var name = MoneyBlockModels.Tiers[t].Name;
        return new JsonObject
        {
            ["name"] = "MoneyBlock" + name,
            ["components"] = new JsonArray
            {
                new JsonObject { ["type"] = "SplineObject" },
                new JsonObject
                {
                    ["type"] = "SlicedObject",
                    ["sliceStartOffset"] = -MoneyBlockModels.HalfDepth,
                    ["sliceEndOffset"] = MoneyBlockModels.HalfDepth,
                    ["toughness"] = 0,
                    ["OnEndSlice"] = new JsonArray { new JsonObject { ["target"] = ".", ["component"] = "SlicedReward", ["method"] = "GetReward" } },
                },
                new JsonObject
                {
                    ["type"] = "SliceVisualiser",
                    ["sliceParts"] = new JsonArray
                    {
                        new JsonObject { ["part"] = Ref("Left", "Rigidbody") },
                        new JsonObject { ["part"] = Ref("Right", "Rigidbody") },
                    },
                    ["meshRenderer"] = Ref("Whole", "SkinnedMeshRenderer"),
                    ["particles"] = Asset(SparksPath),
                    ["explosionForce"] = 3.5f,
                    ["explosionHeight"] = -0.1f,
                    ["xRotation"] = new JsonArray(-4, 4),
                    ["yRotation"] = new JsonArray(-2, 2),
                    ["zRotation"] = new JsonArray(-6, 6),
                },
                new JsonObject
                {
                    ["type"] = "SlicedReward",
                    ["finishReward"] = Asset("settings/finish-reward.json"),
                    ["textMesh"] = Ref("Label", "TextLabel3D"),
                    // Each richer block along the zone ticks a step higher (a whole tone per template).
                    ["coinPitch"] = MathF.Round(MathF.Pow(2f, t * 2f / 12f), 4),
                },
            },
            ["children"] = new JsonArray
            {
                new JsonObject
                {
                    // The whole bar starts active while both halves start inactive. It needs a
                    // skinned renderer because its mesh carries the blend shapes "cut1" to "cut3".
                    ["name"] = "Whole",
                    ["components"] = new JsonArray
                    {
                        new JsonObject { ["type"] = "SkinnedMeshRenderer", ["sharedMesh"] = Asset(MoneyBlockModels.FileName, MoneyBlockModels.WholeNode(t)) },
                    },
                },
                Piece("Left", MoneyBlockModels.LeftNode(t), -1f),
                Piece("Right", MoneyBlockModels.RightNode(t), 1f),
                new JsonObject
                {
                    ["name"] = "Label",
                    ["transform"] = new JsonObject { ["position"] = new JsonArray(0, 0.95f, 0) },
                    ["components"] = new JsonArray
                    {
                        new JsonObject { ["type"] = "TextLabel3D", ["text"] = "+0", ["size"] = 0.42f, ["color"] = "#FFFFFF", ["outlineColor"] = "#23324A", ["outlineWidth"] = 0.08f },
                    },
                },
            },
        };
    }

    /// <summary>
    /// HalfWidth is the full width of one half, so the left piece is centred at x -0.35 and y
    /// 0.275, and its collider measures 0.7 by 0.55 by 0.56. The half's mesh is moved to its own
    /// centre in MoneyBlockModels, so the position here puts it back in place beside x 0.
    /// </summary>
    private static JsonObject Piece(string name, string node, float side) => new()
    {
        ["name"] = name,
        ["active"] = false,
        ["transform"] = new JsonObject { ["position"] = new JsonArray(side * MoneyBlockModels.HalfWidth / 2f, MoneyBlockModels.Height / 2f, 0) },
        ["components"] = new JsonArray
        {
            new JsonObject { ["type"] = "MeshRenderer", ["mesh"] = Asset(MoneyBlockModels.FileName, node) },
            new JsonObject { ["type"] = "Rigidbody", ["mass"] = 0.5f },
            new JsonObject { ["type"] = "BoxCollider", ["size"] = new JsonArray(MoneyBlockModels.HalfWidth, MoneyBlockModels.Height, MoneyBlockModels.HalfDepth * 2f) },
        },
    };

    /// <summary>Gold sparks that stream from the knife while it cuts a bar.</summary>
    private static JsonObject Sparks() => new()
    {
        ["name"] = "MoneySparks",
        ["components"] = new JsonArray
        {
            new JsonObject
            {
                // With the rate read per second and lifetimes in seconds, at most about 18 sparks
                // are alive together (40 × 0.45), well below the cap of 64. Raise the cap too if
                // rate or lifetime grows much.
                ["type"] = "ParticleEffect",
                ["playOnAwake"] = true,
                ["looping"] = true,
                ["rateOverTime"] = 40,
                ["startColor"] = "#FFF0A8",
                ["endColor"] = "#FFC83D00",
                ["startLifetime"] = new JsonArray(0.25f, 0.45f),
                ["startSpeed"] = new JsonArray(2, 4),
                ["startSize"] = new JsonArray(0.05f, 0.1f),
                ["gravityModifier"] = 1,
                ["maxParticles"] = 64,
            },
        },
    };
}
