/*
 * Writes the templates, stain image and builder record that the sliceable objects are made from.
 * WriteAll drives everything: it loops over SliceableKind.All and the Effects table, and saves
 * what the private methods return. Model templates carry the meshes, while the skeleton carries
 * the physics, cutting and stain components with no meshes set. The builder record ties them
 * together by listing the skeleton path and each model template path. ObstacleContent later
 * overrides several of the skeleton's values per object, so those given here act as defaults.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Edgewise.Engine.Mathematics;
using SkiaSharp;
using static Edgewise.Content.Models.ContentJson;

namespace Edgewise.Content.Models;

/// <summary>
/// Everything the sliceable-object builder consumes and the sliceable objects use: a plain template per
/// model (two pieces and the whole skinned mesh), the skeleton template the builder copies into, one
/// cutting effect per material, the stain sprite and template, and the builder's own authoring record.
/// </summary>
internal static class SliceableContent
{
    /// <summary>
    /// Recorded as slicedPref in the builder record, so the file and the reference move together.
    /// </summary>
    public const string SkeletonPath = "templates/sliced-skeleton.template.json";
    /// <summary>
    /// The skeleton's blotchPref points here.
    /// </summary>
    public const string StainPath = "templates/stain.template.json";
    /// <summary>
    /// A binary PNG, written by WriteStainSprite and not through the JSON Write.
    /// </summary>
    public const string StainSprite = "sprites/stain.png";
    /// <summary>
    /// Lists inputs for the builder by path; it holds no models itself.
    /// </summary>
    public const string GeneratorPath = "authoring/sliced-object-generator.json";

    /// <summary>
    /// Used when writing the file and again when listing it in the builder record, so both always
    /// agree. Two kinds with the same FileStem would overwrite each other's file.
    /// </summary>
    public static string ModelTemplate(SliceableKind k) => $"templates/models/{k.FileStem}.template.json";
    /// <summary>
    /// The name should be one from the Effects table. ObstacleContent builds paths from a kind's
    /// Effect through this method, and a name missing from the table would give a path that nothing
    /// here writes.
    /// </summary>
    public static string EffectTemplate(string effect) => $"templates/effects/{effect}.template.json";

    /// <summary>Per material: the colours the cut throws, and whether bits tumble (crumbs, chips) or spray (juice).</summary>
    private static readonly (string name, string from, string to, float gravity, float size)[] Effects =
    {
        ("juice", "#FF4D6DFF", "#FF9AAE00", 1.4f, 0.09f),
        ("citrus", "#FFB23BFF", "#FFE9A000", 1.4f, 0.08f),
        ("greens", "#8BD86AFF", "#D8F5B000", 1.3f, 0.08f),
        ("crumbs", "#F2C48AFF", "#FFE7C200", 2.0f, 0.07f),
        ("chips", "#C98E52FF", "#9C6B3F00", 2.2f, 0.08f),
        ("shards", "#E8F8FFFF", "#BDEBFF00", 1.8f, 0.07f),
    };

    /// <summary>
    /// Lazy, like any iterator: files appear only as the caller walks the result, and stopping
    /// early leaves the rest unwritten. Each item is the path of one file.
    /// </summary>
    public static IEnumerable<string> WriteAll(string root)
    {
        foreach (var k in SliceableKind.All) yield return Write(root, ModelTemplate(k), ModelTemplateJson(k));
        // Refers to the juice effect and the stain by path only, so it can be written before
        // either of them exists.
        yield return Write(root, SkeletonPath, Skeleton());
        foreach (var e in Effects) yield return Write(root, EffectTemplate(e.name), Effect(e));
        yield return Write(root, StainPath, Stain());
        yield return WriteStainSprite(root);
        // A second pass over the same kinds keeps the recorded models in the order of
        // SliceableKind.All.
        var models = new JsonArray();
        foreach (var k in SliceableKind.All) models.Add(ModelTemplate(k));
        yield return Write(root, GeneratorPath, new JsonObject { ["slicedPref"] = SkeletonPath, ["modelsPref"] = models });
    }

    /// <summary>
    /// A new array per call, because a JsonNode can hold only one parent and each template uses
    /// this three times.
    /// </summary>
    private static JsonArray White() => new(new JsonObject { ["color"] = "#FFFFFFFF" });

    /// <summary>
    /// The model is built once, only to read where the two pieces sit; the meshes themselves are
    /// referenced by file and node name. Moving a piece in SliceableModels therefore needs this
    /// template written again.
    /// </summary>
    private static JsonObject ModelTemplateJson(SliceableKind k)
    {
        var model = SliceableModels.Build(k);
        // The node must exist in the built model, or reading its position fails with a null
        // reference. The same name serves as the object's name and as the mesh node.
        JsonObject Piece(string node) => new()
        {
            ["name"] = node,
            ["transform"] = new JsonObject { ["position"] = V(model.FindNode(node)!.LocalPosition) },
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "MeshRenderer",
                ["mesh"] = new JsonObject { ["asset"] = SliceableModels.FileName(k), ["node"] = node },
                ["sharedMaterials"] = White(),
            }),
        };
        // The pieces are plain meshes with their own positions. The whole object uses a skinned
        // renderer and has no transform entry.
        return new JsonObject
        {
            ["name"] = k.Name,
            ["children"] = new JsonArray(
                Piece(k.LeftNode),
                Piece(k.RightNode),
                new JsonObject
                {
                    ["name"] = k.WholeNode,
                    ["components"] = new JsonArray(new JsonObject
                    {
                        ["type"] = "SkinnedMeshRenderer",
                        ["sharedMesh"] = new JsonObject { ["asset"] = SliceableModels.FileName(k), ["node"] = k.WholeNode },
                        ["sharedMaterials"] = White(),
                    }),
                }),
        };
    }

    /// <summary>
    /// The structure every sliceable object shares: the holder with its place, visuals and cut; an inner
    /// object with the two pieces (hidden, bodies ready to fly) and the whole mesh. Meshes come from the builder.
    /// </summary>
    private static JsonObject Skeleton()
    {
        // Starts inactive so that only the whole mesh is present before the cut. The renderer is
        // left without a mesh and the collider without a size.
        JsonObject Piece(string name) => new()
        {
            ["name"] = name,
            ["active"] = false,
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "MeshRenderer" },
                new JsonObject { ["type"] = "Rigidbody", ["mass"] = 0.4f, ["drag"] = 0.2f, ["angularDrag"] = 0.3f },
                new JsonObject { ["type"] = "BoxCollider", ["bounciness"] = 0.25f }),
        };
        // The references inside the visualiser are paths from this holder, so "Inner/PieceA",
        // "Inner/PieceB" and "Inner/Whole" must match the child names below. ObstacleContent
        // replaces the slice offsets, particles, explosion force and height, and the stain's
        // offset, colour and scale. The rotation ranges, masses, drag and toughness are not among
        // its overrides, so a change to those here reaches every object.
        return new JsonObject
        {
            ["name"] = "SlicedHolder",
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "SplineObject" },
                new JsonObject
                {
                    ["type"] = "SliceVisualiser",
                    ["sliceParts"] = new JsonArray(
                        new JsonObject { ["part"] = Ref("Inner/PieceA", "Rigidbody") },
                        new JsonObject { ["part"] = Ref("Inner/PieceB", "Rigidbody") }),
                    ["meshRenderer"] = Ref("Inner/Whole", "SkinnedMeshRenderer"),
                    ["particles"] = Asset(EffectTemplate("juice")),
                    ["explosionForce"] = 5f,
                    ["explosionHeight"] = 0.2f,
                    ["xRotation"] = V2(-8f, 8f),
                    ["yRotation"] = V2(-4f, 4f),
                    ["zRotation"] = V2(-10f, 10f),
                    ["blotchPref"] = Asset(StainPath),
                    ["blotchOffset"] = V(0f, 0f, 0.3f),
                    ["blotchColor"] = "#FF4D6DB0",
                    ["blotchScale"] = 1.6f,
                },
                new JsonObject { ["type"] = "SlicedObject", ["sliceStartOffset"] = -0.6f, ["sliceEndOffset"] = 0.6f, ["toughness"] = 1f }),
            ["children"] = new JsonArray(new JsonObject
            {
                ["name"] = "Inner",
                ["children"] = new JsonArray(
                    Piece("PieceA"),
                    Piece("PieceB"),
                    new JsonObject
                    {
                        ["name"] = "Whole",
                        ["components"] = new JsonArray(
                            new JsonObject { ["type"] = "SkinnedMeshRenderer" },
                            new JsonObject { ["type"] = "BoxCollider" }),
                    }),
            }),
        };
    }

    /// <summary>
    /// Turns one row of the table into a looping emitter that does not start by itself. The name is
    /// capitalised, so "juice" gives "JuiceCut"; an empty name would throw. The size becomes a
    /// range: 0.09 gives 0.054 to 0.117. At 70 particles a second living at most 0.6 seconds, about
    /// 42 are alive at once, well under the cap of 96. The end colours have an alpha of 00, so
    /// particles fade out instead of vanishing.
    /// </summary>
    private static JsonObject Effect((string name, string from, string to, float gravity, float size) e) => new()
    {
        ["name"] = char.ToUpperInvariant(e.name[0]) + e.name[1..] + "Cut",
        // The spray leaves the blade upward and a little back, and falls in the world, not with the knife.
        ["transform"] = new JsonObject { ["rotation"] = V(-70f, 0f, 0f) },
        ["components"] = new JsonArray(new JsonObject
        {
            ["type"] = "ParticleEffect",
            ["playOnAwake"] = false,
            ["looping"] = true,
            ["duration"] = 1f,
            ["rateOverTime"] = 70f,
            ["shape"] = "Cone",
            ["radius"] = 0.12f,
            ["angle"] = 45f,
            ["startSpeed"] = V2(2.5f, 4.5f),
            ["startLifetime"] = V2(0.35f, 0.6f),
            ["startSize"] = V2(e.size * 0.6f, e.size * 1.3f),
            ["sizeOverLifetime"] = V2(1f, 0.4f),
            ["startColor"] = e.from,
            ["endColor"] = e.to,
            ["gravityModifier"] = e.gravity,
            ["simulationSpace"] = "World",
            ["maxParticles"] = 96,
            ["additive"] = false,
        }),
    };

    /// <summary>
    /// The sprite sits on a child so that its quarter turn stays apart from the root's own
    /// transform. Whatever places, turns or grows the root need not know about that rotation.
    /// </summary>
    private static JsonObject Stain() => new()
    {
        ["name"] = "Stain",
        ["components"] = new JsonArray(new JsonObject { ["type"] = "Blotch", ["growTime"] = 0.35f }),
        ["children"] = new JsonArray(new JsonObject
        {
            ["name"] = "Sprite",
            // Lying flat on the deck, face up.
            ["transform"] = new JsonObject { ["rotation"] = V(90f, 0f, 0f) },
            ["components"] = new JsonArray(new JsonObject
            {
                ["type"] = "WorldSprite",
                ["sprite"] = Asset(StainSprite),
                ["size"] = V2(1f, 1f),
            }),
        }),
    };

    /// <summary>A white splat with a few drops round it; the visualiser tints it per object.</summary>
    private static string WriteStainSprite(string root)
    {
        // Lengths below such as the radius of 70 are in pixels and do not scale with this value,
        // so a new size needs them changed too.
        const int Size = 256;
        var full = Path.Combine(root, StainSprite);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var surface = SKSurface.Create(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var canvas = surface.Canvas;
        // Everything outside the splat must stay transparent, or the stain would show as a square.
        canvas.Clear(SKColors.Transparent);
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
        // The fixed seed gives the same drops on every run, so rebuilding the content does not
        // change the image.
        var random = new Random(7);
        using (var path = new SKPath())
        {
            const int Lobes = 14;
            // Four samples per lobe put the sine at 0, 1, 0 and -1 in turn. The upper bound is
            // inclusive, so the last point falls on the first angle again and the outline meets
            // itself.
            for (int i = 0; i <= Lobes * 4; i++)
            {
                float a = MathF.Tau * i / (Lobes * 4);
                // Every third sample swings further, which breaks the regular star shape. At i = 1
                // the radius is 70 + 14 × 0.8 = 81.2, at i = 3 it is 70 - 14 × 1.3 = 51.8, and at
                // i = 9 it reaches the widest, 88.2.
                float r = 70f + 14f * MathF.Sin(a * Lobes) * (i % 3 == 0 ? 1.3f : 0.8f);
                var p = new SKPoint(Size / 2f + r * MathF.Cos(a), Size / 2f + r * MathF.Sin(a));
                if (i == 0) path.MoveTo(p);
                else path.LineTo(p);
            }
            path.Close();
            canvas.DrawPath(path, paint);
        }
        // Drop centres lie 88 to 118 pixels out, starting about where the widest lobes end, with
        // radii from 5 to 14. A near drop may overlap a lobe, which only puts white on white. Each
        // pass takes three random numbers in the order angle, distance, radius; adding or
        // reordering a draw changes every later drop.
        for (int i = 0; i < 9; i++)
        {
            float a = (float)(random.NextDouble() * MathF.Tau);
            float d = 88f + (float)random.NextDouble() * 30f;
            canvas.DrawCircle(Size / 2f + d * MathF.Cos(a), Size / 2f + d * MathF.Sin(a), 5f + (float)random.NextDouble() * 9f, paint);
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Replaces an existing file. The using declarations close the stream as the method
        // returns, so the image is complete on disk when the caller gets the path.
        using var stream = File.Create(full);
        data.SaveTo(stream);
        return full;
    }
}
