/*
 * Builds three JSON documents in memory and writes them under a content root: the knife template,
 * the tier catalogue and the animator controller. WriteAll is the only entry point, and it hands
 * each finished tree to Write. The documents refer to each other by relative path and by plain
 * strings: the template names the catalogue and animator paths, and its trigger names must match
 * those in the animator. Per-tier lists all follow the order of KnifeTier.All, so one index means
 * the same knife in the models, broken pieces, triggers and catalogue. HoverHeight, Lean and
 * FallTime are shared by the template and the clips, which keeps the resting pose and the timing
 * in step.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Edgewise.Engine.Mathematics;

namespace Edgewise.Content.Models;

/// <summary>
/// Writes the knife model template (every tier's intact model and broken pieces under one animated body,
/// the trail, the particle anchor and the break burst), the knife catalogue with the tiers' names, unlock
/// levels and trail colours, and the knife's animator with its rise, fall and finish clips.
/// </summary>
internal static class KnifeTemplate
{
    /// <summary>
    /// Relative to the content root passed to WriteAll.
    /// </summary>
    public const string TemplatePath = "templates/knife.template.json";
    /// <summary>
    /// Used both as the file to write and as the knivesOrder asset in the template, so one change
    /// here moves both.
    /// </summary>
    public const string CatalogPath = "settings/knives-order.json";
    /// <summary>
    /// Also the controller asset of the template's Animator, which keeps the reference and the
    /// written file together.
    /// </summary>
    public const string AnimatorPath = "settings/knife-animator.json";

    /// <summary>Where the knife hovers before the first touch, above the deck, world units.</summary>
    public const float HoverHeight = 0.9f;

    /// <summary>Height of the landing pillow's top above the deck, where the finish flip puts the point.</summary>
    public const float PillowTop = 0.3f;

    /// <summary>The drop's length; the model's fallTime matches it so the pulse comes at the landing.</summary>
    public const float FallTime = 0.22f;

    /// <summary>Unlock levels of the ten tiers: each a few levels further than the last.</summary>
    // The second knife comes on level 2, where the shop's tutorial merges two first knives into it.
    private static readonly int[] UnlockLevels = { 1, 2, 6, 9, 13, 17, 22, 27, 33, 40 };

    /// <summary>The model is made at kitchen size; on the track it is shown larger so it reads at phone size.</summary>
    private const float Scale = 1.7f;

    // The blade leans its point forward a little, so it reads as cutting into what it meets.
    private const float Lean = -15f;

    /// <summary>
    /// A lazy iterator: a file is built and written only when the caller asks for the next item, so
    /// calling this without enumerating the result writes nothing. Each item is the path just
    /// written. The three files link by path strings and not by content, so their order is free.
    /// </summary>
    public static IEnumerable<string> WriteAll(string contentRoot)
    {
        yield return Write(contentRoot, TemplatePath, Template());
        yield return Write(contentRoot, CatalogPath, Catalog());
        yield return Write(contentRoot, AnimatorPath, Animator());
    }

    /// <summary>
    /// Creates missing folders, replaces an existing file and returns the combined path. The added
    /// line feed ends the file with a newline, which ToJsonString does not do itself.
    /// </summary>
    private static string Write(string root, string path, JsonNode node)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
        return full;
    }

    /// <summary>
    /// Makes a new array on each call. A JsonNode can have only one parent, so a vector must not be
    /// cached and placed in two spots.
    /// </summary>
    private static JsonArray V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Gives "#RRGGBBAA" with the alpha last. X2 pads each channel to two digits, so a channel of 5
    /// becomes "05" and the string keeps its fixed length.
    /// </summary>
    private static string Hex(Color c) => "#" + c.R8.ToString("X2", CultureInfo.InvariantCulture) + c.G8.ToString("X2", CultureInfo.InvariantCulture) +
        c.B8.ToString("X2", CultureInfo.InvariantCulture) + c.A8.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Points at a named node inside the tier's model file; no geometry is copied into the
    /// template. The node name must therefore exist in the model that KnifeModels makes for that
    /// tier.
    /// </summary>
    private static JsonObject Mesh(int tier, string node) => new()
    {
        ["type"] = "MeshRenderer",
        ["mesh"] = new JsonObject { ["asset"] = KnifeModels.FileName(tier), ["node"] = node },
    };

    /// <summary>
    /// Puts the tier models first, then the broken sets, and wraps both in the animated Body. The
    /// helper component finds them through "Body/..." references, so renaming an object here means
    /// changing its reference too.
    /// </summary>
    private static JsonObject Template()
    {
        // Sets the number of models, broken sets, references and trigger names alike, so adding a
        // tier lengthens all of these lists together.
        int n = KnifeTier.All.Length;
        var models = new JsonArray();
        for (int i = 0; i < n; i++)
        {
            // Only Tier0 starts active, so a fresh knife shows the first tier. The blade and
            // handle carry no transform of their own, unlike the broken pieces below.
            models.Add(new JsonObject
            {
                ["name"] = $"Tier{i}",
                ["active"] = i == 0,
                ["children"] = new JsonArray(
                    new JsonObject { ["name"] = KnifeModels.BladeNode, ["components"] = new JsonArray(Mesh(i, KnifeModels.BladeNode)) },
                    new JsonObject { ["name"] = KnifeModels.HandleNode, ["components"] = new JsonArray(Mesh(i, KnifeModels.HandleNode)) }),
            });
        }
        for (int i = 0; i < n; i++)
        {
            // The model is built here only to read where its pieces sit and how big they are.
            // Those numbers are then fixed in the JSON, so a change to the knife shapes needs this
            // template written again.
            var model = KnifeModels.Build(KnifeTier.All[i]);
            var pieces = new JsonArray();
            foreach (var name in new[] { KnifeModels.PointPieceNode, KnifeModels.HiltPieceNode })
            {
                // Both pieces must exist and carry a mesh; the null-forgiving marks check nothing,
                // and a missing one stops the run with a null reference.
                var node = model.FindNode(name)!;
                var size = node.Mesh!.Bounds.Size;
                // Position is taken from the model node so the two pieces line up as the knife
                // they came from. The collider follows the mesh bounds, except that its X size is
                // at least 0.05: a piece 0.035 across gets 0.05, while one of 0.08 keeps its size.
                // This keeps thin blades from having a paper-thin body.
                pieces.Add(new JsonObject
                {
                    ["name"] = name,
                    ["transform"] = new JsonObject { ["position"] = V(node.LocalPosition.X, node.LocalPosition.Y, node.LocalPosition.Z) },
                    ["components"] = new JsonArray(
                        Mesh(i, name),
                        new JsonObject { ["type"] = "Rigidbody", ["mass"] = 0.3f },
                        new JsonObject { ["type"] = "BoxCollider", ["size"] = V(MathF.Max(size.X, 0.05f), size.Y, size.Z) }),
                });
            }
            // Inactive at the start, so the pieces and their rigid bodies stay out of the scene
            // while the knife is whole.
            models.Add(new JsonObject { ["name"] = $"Broken{i}", ["active"] = false, ["children"] = pieces });
        }

        // Lists references in tier order, for example "Body/Tier0", "Body/Tier1" and so on. The
        // prefix must match the names given in the loops above.
        JsonArray Refs(string prefix)
        {
            var a = new JsonArray();
            for (int i = 0; i < n; i++) a.Add(new JsonObject { ["ref"] = $"Body/{prefix}{i}" });
            return a;
        }
        // Repeats one trigger for every tier, because all tiers share the same clips. The list
        // still needs one entry per tier to line up with the models.
        JsonArray Names(string trigger)
        {
            var a = new JsonArray();
            for (int i = 0; i < n; i++) a.Add(trigger);
            return a;
        }

        // The Animator sits on the root while its curves move the child Body, so the root stays
        // free to be placed elsewhere. BreakBurst is a sibling of Body: it takes neither the Lean
        // and Scale nor the motion of the clips.
        return new JsonObject
        {
            ["name"] = "Knife",
            ["components"] = new JsonArray(
                new JsonObject { ["type"] = "Animator", ["controller"] = new JsonObject { ["asset"] = AnimatorPath } },
                new JsonObject { ["type"] = "KnifeAnimationHelper", ["delayAfterAnimation"] = 0.6f },
                new JsonObject
                {
                    ["type"] = "KnifePrefabHelper",
                    ["animator"] = new JsonObject { ["ref"] = ".", ["component"] = "Animator" },
                    ["particleSpawnAnchor"] = new JsonObject { ["ref"] = "Body/ParticleAnchor" },
                    ["breakParticles"] = new JsonObject { ["ref"] = "BreakBurst", ["component"] = "ParticleEffect" },
                    ["trail"] = new JsonObject { ["ref"] = "Body/Trail", ["component"] = "TrailRenderer" },
                    ["afterFallTrailOffset"] = 0.12f,
                    ["knivesOrder"] = new JsonObject { ["asset"] = CatalogPath },
                    ["knives"] = Refs("Tier"),
                    ["knivesBrokenParts"] = Refs("Broken"),
                    ["finishTriggerNames"] = Names("Finish"),
                    ["fallTriggerNames"] = Names("Fall"),
                    ["riseTriggerNames"] = Names("Rise"),
                    ["breakExplosionForce"] = 90f,
                    ["fallTime"] = FallTime,
                }),
            ["children"] = new JsonArray(
                new JsonObject
                {
                    ["name"] = "Body",
                    ["transform"] = new JsonObject { ["position"] = V(0, HoverHeight, 0), ["rotation"] = V(Lean, 0, 0), ["scale"] = Scale },
                    ["children"] = Concat(models,
                        new JsonObject { ["name"] = "ParticleAnchor", ["transform"] = new JsonObject { ["position"] = V(0, 0.15f, 0.12f) } },
                        new JsonObject
                        {
                            ["name"] = "Trail",
                            ["active"] = false,
                            ["transform"] = new JsonObject { ["position"] = V(0, 0.25f, 0) },
                            ["components"] = new JsonArray(new JsonObject
                            {
                                ["type"] = "TrailRenderer",
                                ["time"] = 0.35f,
                                ["startWidth"] = 0.28f,
                                ["endWidth"] = 0f,
                                ["minVertexDistance"] = 0.08f,
                            }),
                        }),
                },
                new JsonObject
                {
                    ["name"] = "BreakBurst",
                    ["transform"] = new JsonObject { ["position"] = V(0, 0.4f, 0) },
                    ["components"] = new JsonArray(new JsonObject
                    {
                        ["type"] = "ParticleEffect",
                        ["playOnAwake"] = false,
                        ["looping"] = false,
                        ["duration"] = 0.3f,
                        ["rateOverTime"] = 0f,
                        ["bursts"] = new JsonArray(new JsonObject { ["time"] = 0f, ["count"] = 24 }),
                        ["shape"] = "Sphere",
                        ["radius"] = 0.2f,
                        ["startSpeed"] = new JsonArray(2f, 5f),
                        ["startLifetime"] = new JsonArray(0.3f, 0.6f),
                        ["startSize"] = new JsonArray(0.06f, 0.14f),
                        ["startColor"] = "#FFFFFF",
                        ["endColor"] = "#B8C2CC00",
                        ["gravityModifier"] = 1f,
                    }),
                }),
        };
    }

    /// <summary>
    /// Adds to the given array and returns that same array, not a copy. The nodes must not have a
    /// parent yet, since adding a node that already has one throws.
    /// </summary>
    private static JsonArray Concat(JsonArray list, params JsonNode[] more)
    {
        foreach (var m in more) list.Add(m);
        return list;
    }

    /// <summary>
    /// Joins each tier with the unlock level at the same index. UnlockLevels needs at least as many
    /// entries as KnifeTier.All, or the loop runs past its end and throws; extra entries would be
    /// ignored. The trail colour keeps the tier's red, green and blue but takes an alpha of 0.85.
    /// </summary>
    private static JsonObject Catalog()
    {
        var data = new JsonArray();
        for (int i = 0; i < KnifeTier.All.Length; i++)
        {
            var t = KnifeTier.All[i];
            data.Add(new JsonObject
            {
                ["unlockLevel"] = UnlockLevels[i],
                ["name"] = t.Name,
                ["tier"] = i,
                ["trailColor"] = Hex(t.Trail.WithAlpha(0.85f)),
                ["icon"] = new JsonObject { ["asset"] = Sprites.KnifeSprites.IconPath(i) },
                ["shadow"] = new JsonObject { ["asset"] = Sprites.KnifeSprites.ShadowPath(i) },
                ["outline"] = new JsonObject { ["asset"] = Sprites.KnifeSprites.OutlinePath(i) },
                ["broken"] = new JsonObject { ["asset"] = Sprites.KnifeSprites.BrokenPath(i) },
            });
        }
        // The level gate is what the win screen's knife card fills towards.
        return new JsonObject { ["haveMaxLevel"] = true, ["data"] = data };
    }

    /// <summary>
    /// Time is in seconds from the clip's start; the value is a position or, in rotation curves,
    /// angles in degrees.
    /// </summary>
    private static JsonObject Key(float time, float x, float y, float z) => new() { ["time"] = time, ["value"] = V(x, y, z) };

    /// <summary>
    /// Every curve drives Body, and its values are whole local poses rather than offsets. That is
    /// why the clips repeat HoverHeight and Lean instead of starting from zero.
    /// </summary>
    private static JsonObject Curve(string property, string interpolation, params JsonObject[] keys) => new()
    {
        ["path"] = "Body",
        ["property"] = property,
        ["interpolation"] = interpolation,
        ["keys"] = new JsonArray(keys),
    };

    /// <summary>
    /// Called without transitions by every state here, which writes an empty list; movement between
    /// states comes only from the triggers in anyStateTransitions.
    /// </summary>
    private static JsonObject State(string name, JsonObject clip, params JsonObject[] transitions) => new()
    {
        ["name"] = name,
        ["clip"] = clip,
        ["transitions"] = new JsonArray(transitions),
    };

    /// <summary>
    /// The clips are meant to join: Rise ends at the hover pose, Fall starts from it, and Finish
    /// starts at the height of -0.04 where Fall ends. Changing an end key means changing the next
    /// clip's first key, or the knife jumps.
    /// </summary>
    private static JsonObject Animator()
    {
        // Rise: the knife comes up from the deck with a turn and settles hovering. Fall: it drops point first
        // onto the deck. Finish: a forward flip high over the deck, landing where it hovered.
        var rise = new JsonObject
        {
            ["name"] = "Rise",
            ["curves"] = new JsonArray(
                Curve("LocalPosition", "Smooth", Key(0f, 0, 0.1f, 0), Key(0.35f, 0, HoverHeight + 0.15f, 0), Key(0.5f, 0, HoverHeight, 0)),
                Curve("LocalRotation", "Smooth", Key(0f, Lean, -180f, 0), Key(0.5f, Lean, 0, 0))),
        };
        // With FallTime at 0.22 the knife first lifts from 0.9 to 1.02 at 0.077 seconds, then
        // drops to -0.04 at 0.22, slightly below the deck line. The middle key is a share of
        // FallTime, so the wind-up scales with the drop.
        var fall = new JsonObject
        {
            ["name"] = "Fall",
            ["curves"] = new JsonArray(
                Curve("LocalPosition", "Smooth", Key(0f, 0, HoverHeight, 0), Key(FallTime * 0.35f, 0, HoverHeight + 0.12f, 0), Key(FallTime, 0, -0.04f, 0)),
                Curve("LocalRotation", "Smooth", Key(0f, Lean, 0, 0), Key(FallTime, Lean + 6f, 0, 0))),
        };
        // Rotation runs from -15 to 345 degrees, one full turn that ends at the same lean, and is
        // linear so the spin keeps an even speed. Position peaks at 2.4 and ends at PillowTop, 1.2
        // forward of the start. Both events sit at 0.9 with the last keys, so a new length must
        // change all four times.
        var finish = new JsonObject
        {
            ["name"] = "Finish",
            ["curves"] = new JsonArray(
                Curve("LocalPosition", "Smooth", Key(0f, 0, -0.04f, 0), Key(0.45f, 0, 2.4f, 0.6f), Key(0.9f, 0, PillowTop, 1.2f)),
                Curve("LocalRotation", "Linear", Key(0f, Lean, 0, 0), Key(0.9f, Lean + 360f, 0, 0))),
            // The flip ends with the point in the pillow that waits past the end of the track.
            ["events"] = new JsonArray(
                new JsonObject { ["time"] = 0.9f, ["function"] = "FallOnPillow" },
                new JsonObject { ["time"] = 0.9f, ["function"] = "OnEndAnimation" }),
        };
        // A single key holds Body at the hover height. It has no rotation curve, so the lean in
        // this state is not set by the clip.
        var idle = new JsonObject { ["name"] = "Hover", ["curves"] = new JsonArray(Curve("LocalPosition", "Linear", Key(0f, 0, HoverHeight, 0))) };
        // The trigger strings must equal those given to Names in the template, since the knife
        // asks for its clips by them.
        return new JsonObject
        {
            ["defaultState"] = "Hover",
            ["states"] = new JsonArray(State("Hover", idle), State("Rise", rise), State("Fall", fall), State("Finish", finish)),
            ["anyStateTransitions"] = new JsonArray(
                new JsonObject { ["to"] = "Rise", ["trigger"] = "Rise" },
                new JsonObject { ["to"] = "Fall", ["trigger"] = "Fall" },
                new JsonObject { ["to"] = "Finish", ["trigger"] = "Finish" }),
        };
    }
}
