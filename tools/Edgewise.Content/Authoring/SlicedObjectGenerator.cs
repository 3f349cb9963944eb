/*
 * Builds sliceable templates by filling a clone of the skeleton with one model's parts. The
 * constructor or FromRecord supplies the paths, Generate walks the models in order, and Build
 * makes one holder: GenerateElement fills pieces 0 and 1, Build itself fills child 2, and
 * RewriteRefs then points the copied references at the new names. A model's parts are direct
 * children of its root, while the skeleton's sit one level deeper, under the inner object. Missing
 * parts surface as a GeneratorProblem, and mesh files stay in _models so that models sharing a
 * file read it once.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Models;
using static Edgewise.Content.Models.ContentJson;

namespace Edgewise.Content.Authoring;

/// <summary>
/// Turns plain models into sliceable templates by copying each model's meshes, materials, names and
/// placements into a copy of the skeleton template: two pieces to throw apart and one whole skinned mesh
/// to deform. Each holder is written as soon as it is built, so a model that stops the run leaves the
/// ones before it in place.
/// </summary>
public sealed class SlicedObjectGenerator
{
    /// <summary>
    /// The inner object's final placement, which Build sets after the children have been measured;
    /// the one scale number serves all three axes.
    /// </summary>
    public const float InnerScale = 4f;
    public static readonly Vector3 InnerLift = new(0f, 0.35f, 0f);
    public static readonly Vector3 InnerTurn = new(0f, 180f, 0f);

    private readonly string _root;
    /// <summary>
    /// Model files by asset path, kept as long as the generator lives. Ordinal comparison makes two
    /// spellings that differ in case two entries.
    /// </summary>
    private readonly Dictionary<string, Model> _models = new(StringComparer.Ordinal);

    /// <summary>
    /// Paths are stored here without being opened, so a missing file shows up when Generate is
    /// enumerated.
    /// </summary>
    public SlicedObjectGenerator(string contentRoot, string slicedPref, IReadOnlyList<string> modelsPref)
    {
        _root = contentRoot;
        this.slicedPref = slicedPref;
        this.modelsPref = modelsPref;
    }

#pragma warning disable IDE1006 // the builder's two inputs keep the names its authoring record gives them
    /// <summary>The skeleton template, under content/.</summary>
    public string slicedPref { get; }

    /// <summary>The model templates, in the order they are built.</summary>
    public IReadOnlyList<string> modelsPref { get; }
#pragma warning restore IDE1006

    /// <summary>Reads the authoring record (<c>slicedPref</c> and <c>modelsPref</c>) from <paramref name="path"/> under content/.</summary>
    public static SlicedObjectGenerator FromRecord(string contentRoot, string path)
    {
        var record = Read(contentRoot, path).AsObject();
        var skeleton = record["slicedPref"]?.GetValue<string>() ?? throw new GeneratorProblem($"{path}: no slicedPref");
        var models = new List<string>();
        foreach (var m in record["modelsPref"]?.AsArray() ?? throw new GeneratorProblem($"{path}: no modelsPref")) models.Add(m!.GetValue<string>());
        return new SlicedObjectGenerator(contentRoot, skeleton, models);
    }

    /// <summary>
    /// Lower-casing means names that differ only in case share a path: "Apple" and "apple" both
    /// give templates/sliceables/apple.template.json.
    /// </summary>
    public static string OutputPath(string modelName) => $"templates/sliceables/{modelName.ToLowerInvariant()}.template.json";

    /// <summary>Builds and writes one holder per model, in order; yields each file as it is written.</summary>
    public IEnumerable<string> Generate()
    {
        // As an iterator this runs nothing until the caller enumerates, and a caller that stops
        // early leaves the remaining models unbuilt. The skeleton is read once, which works
        // because Build changes a clone.
        var skeleton = Read(_root, slicedPref).AsObject();
        foreach (var modelPath in modelsPref)
        {
            var model = Read(_root, modelPath).AsObject();
            var holder = Build(skeleton, model, modelPath);
            yield return Write(_root, OutputPath(Name(model, modelPath)), holder);
        }
    }

    /// <summary>One holder for <paramref name="model"/> from a copy of <paramref name="skeleton"/>.</summary>
    public JsonObject Build(JsonObject skeleton, JsonObject model, string modelPath)
    {
        string name = Name(model, modelPath);
        var holder = skeleton.DeepClone().AsObject();
        // A null scale keeps the skeleton's own holder scale while position and rotation go to
        // zero.
        SetPose(holder, Vector3.Zero, Vector3.Zero, null);
        var inner = Child(holder, 0, name, "the skeleton has no inner object (its first child)");
        // The old name has to be taken before it is overwritten below, because the copied
        // references still use it.
        string innerWas = NameOf(inner);
        SetPose(inner, Vector3.Zero, Vector3.Zero, Vector3.One);

        holder["name"] = name + "Holder";
        inner["name"] = name;

        // Order matters: RewriteRefs stops at the first match, so the child paths go in before the
        // bare inner name, which is added last.
        var renames = new List<(string from, string to)>();
        for (int i = 0; i < 2; i++) renames.Add(GenerateElement(holder, model, i, name, innerWas));

        // The whole object: the model's skinned mesh and materials under the skeleton's own placement.
        var target = Child(inner, 2, name, "the skeleton's inner object has no whole object (child 2)");
        // The model's child order is fixed: 0 and 1 are the pieces, 2 is the whole object.
        var source = Child(model, 2, name, "the model has no whole object (child 2)");
        var targetRenderer = Component(target, "SkinnedMeshRenderer", name, "the skeleton's whole object has no SkinnedMeshRenderer");
        var sourceRenderer = Component(source, "SkinnedMeshRenderer", name, "the model's whole object has no SkinnedMeshRenderer");
        renames.Add(($"{innerWas}/{NameOf(target)}", $"{name}/{NameOf(source)}"));
        target["name"] = NameOf(source);
        // Cloned because a JsonNode can have one parent and this one still belongs to the model;
        // absent materials become an empty list.
        targetRenderer["sharedMaterials"] = sourceRenderer["sharedMaterials"]?.DeepClone() ?? new JsonArray();
        var meshRef = sourceRenderer["sharedMesh"] ?? throw new GeneratorProblem($"{name}: the model's whole object has no mesh");
        targetRenderer["sharedMesh"] = meshRef.DeepClone();
        // Measured with the skeleton's placement of the whole object, since its transform is not
        // taken from the model.
        var wholeBounds = WorldBounds(MeshBounds(meshRef, name), target);
        var wholeCollider = Component(target, "BoxCollider", name, "the skeleton's whole object has no BoxCollider");
        wholeCollider["center"] = V(wholeBounds.Center);
        wholeCollider["size"] = V(wholeBounds.Size);

        // Replaces the resting pose given above. The boxes were computed from each child's own
        // transform, so their numbers do not contain this lift, turn or scale.
        SetPose(inner, InnerLift, InnerTurn, new Vector3(InnerScale));
        renames.Add((innerWas, name));
        RewriteRefs(holder, renames);
        return holder;
    }

    /// <summary>Copies piece <paramref name="index"/> of the model into the holder's inner object.</summary>
    public (string from, string to) GenerateElement(JsonObject holder, JsonObject model, int index, string name, string innerName)
    {
        var inner = Child(holder, 0, name, "the skeleton has no inner object (its first child)");
        var piece = Child(inner, index, name, $"the skeleton's inner object has no piece {index}");
        var source = Child(model, index, name, $"the model has no piece {index}");
        var pieceRenderer = Component(piece, "MeshRenderer", name, $"the skeleton's piece {index} has no MeshRenderer");
        var sourceRenderer = Component(source, "MeshRenderer", name, $"the model's piece {index} has no MeshRenderer");
        var collider = Component(piece, "BoxCollider", name, $"the skeleton's piece {index} has no BoxCollider");
        var meshRef = sourceRenderer["mesh"] ?? throw new GeneratorProblem($"{name}: the model's piece {index} has no mesh");

        // Both paths are built before the piece is renamed, or the old name would be lost and
        // references to it could not be matched.
        var rename = ($"{innerName}/{NameOf(piece)}", $"{name}/{NameOf(source)}");
        // Position and rotation come from the model, scale from the skeleton's piece. SetPose must
        // run before the measuring below, which reads the piece's transform.
        var (position, euler, _) = Pose(source);
        var (_, _, scale) = Pose(piece);
        SetPose(piece, position, euler, scale);
        piece["name"] = NameOf(source);
        pieceRenderer["mesh"] = meshRef.DeepClone();
        pieceRenderer["sharedMaterials"] = sourceRenderer["sharedMaterials"]?.DeepClone() ?? new JsonArray();

        var bounds = WorldBounds(MeshBounds(meshRef, name), piece);
        // The box comes back with the piece's position included, so it is taken off again. A mesh
        // from (-1,0,0) to (1,1,1) at scale 2, unrotated, at (0,3,0) measures (-2,3,0) to (2,5,2);
        // its centre (0,4,1) is stored as (0,1,1) and its size as (4,2,2).
        collider["center"] = V(bounds.Center - position);
        collider["size"] = V(bounds.Size);
        return rename;
    }

    /// <summary>
    /// Unlike NameOf there is no fallback, since this name becomes the output file's name.
    /// </summary>
    private static string Name(JsonObject model, string path) =>
        model["name"]?.GetValue<string>() ?? throw new GeneratorProblem($"{path}: the model has no name");

    /// <summary>
    /// A nameless source object passes "Object" on: it is written as the copy's name and used in
    /// the rename paths.
    /// </summary>
    private static string NameOf(JsonObject o) => o["name"]?.GetValue<string>() ?? "Object";

    /// <summary>
    /// An index past the end, a missing list and an entry that is not an object all end in the same
    /// one-line problem.
    /// </summary>
    private static JsonObject Child(JsonObject parent, int index, string model, string missing)
    {
        if (parent["children"] is JsonArray children && index < children.Count && children[index] is JsonObject child) return child;
        throw new GeneratorProblem($"{model}: {missing}");
    }

    /// <summary>
    /// The first component of the type wins when an object has several.
    /// </summary>
    private static JsonObject Component(JsonObject obj, string type, string model, string missing)
    {
        if (obj["components"] is JsonArray list)
            foreach (var c in list)
                if (c is JsonObject o && o["type"]?.GetValue<string>() == type) return o;
        throw new GeneratorProblem($"{model}: {missing}");
    }

    /// <summary>
    /// Absent parts read as position zero, rotation zero and scale one, which is why SetPose can
    /// leave a scale of one out.
    /// </summary>
    private static (Vector3 position, Vector3 euler, Vector3 scale) Pose(JsonObject o)
    {
        var t = o["transform"] as JsonObject;
        return (Vec(t?["position"], Vector3.Zero), Vec(t?["rotation"], Vector3.Zero), Scale(t?["scale"]));
    }

    private static void SetPose(JsonObject o, Vector3 position, Vector3 euler, Vector3? scale)
    {
        var t = new JsonObject { ["position"] = V(position), ["rotation"] = V(euler) };
        // Has to be read before the old transform is removed below.
        var kept = scale ?? Pose(o).scale;
        if (kept != Vector3.One) t["scale"] = V(kept);
        // The transform sits right after the name, where hand-written content keeps it.
        o.Remove("transform");
        // Collected first because a JsonObject cannot be changed while it is enumerated, and
        // removed before being added again because a node may have one parent. The keys end up as
        // name, transform, then the rest in their old order.
        var rest = new List<KeyValuePair<string, JsonNode?>>();
        foreach (var p in o) if (p.Key != "name") rest.Add(p);
        foreach (var p in rest) o.Remove(p.Key);
        o["transform"] = t;
        foreach (var p in rest) o[p.Key] = p.Value;
    }

    private static Vector3 Vec(JsonNode? n, Vector3 fallback) =>
        n is JsonArray a && a.Count == 3 ? new Vector3(a[0]!.GetValue<float>(), a[1]!.GetValue<float>(), a[2]!.GetValue<float>()) : fallback;

    /// <summary>
    /// Accepts three numbers or a single one: 2 becomes (2, 2, 2).
    /// </summary>
    private static Vector3 Scale(JsonNode? n) => n switch
    {
        JsonArray => Vec(n, Vector3.One),
        JsonValue v => new Vector3(v.GetValue<float>()),
        _ => Vector3.One,
    };

    private Bounds MeshBounds(JsonNode meshRef, string model)
    {
        var asset = meshRef["asset"]?.GetValue<string>() ?? throw new GeneratorProblem($"{model}: a mesh without an asset");
        var node = meshRef["node"]?.GetValue<string>() ?? throw new GeneratorProblem($"{model}: a mesh of \"{asset}\" without a node");
        // The cache is filled after a successful read, so a missing or unreadable file leaves no
        // entry behind.
        if (!_models.TryGetValue(asset, out var file))
        {
            var full = Path.Combine(_root, asset);
            if (!File.Exists(full)) throw new GeneratorProblem($"{model}: the model file \"{asset}\" does not exist");
            file = GlbReader.Read(full);
            _models[asset] = file;
        }
        var found = file.FindNode(node)?.Mesh ?? throw new GeneratorProblem($"{model}: \"{asset}\" has no mesh at node \"{node}\"");
        return found.Bounds;
    }

    /// <summary>The box of <paramref name="local"/> after the object's own placement, the holder and inner object being at rest.</summary>
    private static Bounds WorldBounds(Bounds local, JsonObject obj)
    {
        var (position, euler, scale) = Pose(obj);
        // With row vectors the leftmost matrix applies first: scale, then rotation, then
        // translation.
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(euler)) * Matrix4x4.CreateTranslation(position);
        var b = Bounds.Empty;
        // A rotation can bring any corner to the outside, so all eight are transformed. The bits
        // of i pick the sides: i = 5 takes max X, min Y, max Z. The result is an axis-aligned box
        // around the turned one.
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? local.min.X : local.max.X, (i & 2) == 0 ? local.min.Y : local.max.Y, (i & 4) == 0 ? local.min.Z : local.max.Z);
            b.Encapsulate(Vector3.Transform(corner, m));
        }
        return b;
    }

    /// <summary>References into the renamed objects follow them, the deepest names first.</summary>
    private static void RewriteRefs(JsonNode node, List<(string from, string to)> renames)
    {
        switch (node)
        {
            case JsonObject o:
                if (o["ref"] is JsonValue v && v.TryGetValue<string>(out var path))
                {
                    // With ("Old/Left", "Apple/Half") ahead of ("Old", "Apple"), "Old/Left/Edge"
                    // becomes "Apple/Half/Edge" and "Old/Other" becomes "Apple/Other". The added
                    // slash keeps "Older" from matching "Old".
                    foreach (var (from, to) in renames)
                    {
                        if (path == from) { path = to; break; }
                        if (path.StartsWith(from + "/", StringComparison.Ordinal)) { path = to + path[from.Length..]; break; }
                    }
                    o["ref"] = path;
                }
                // The reference was replaced before this loop starts, so the object is not changed
                // while it is enumerated.
                foreach (var p in o) if (p.Value != null && p.Key != "ref") RewriteRefs(p.Value, renames);
                break;
            case JsonArray a:
                foreach (var item in a) if (item != null) RewriteRefs(item, renames);
                break;
        }
    }
}
