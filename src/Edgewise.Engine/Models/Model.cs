using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Models;

/// <summary>
/// A model asset: a tree of named nodes with meshes, in engine axes (+X right, +Y up, +Z forward). Read from
/// and written to binary glTF by <see cref="GlbReader"/> and the authoring model writer. Content binds a field
/// of type <see cref="Model"/> from <c>{ "asset": "models/apple.glb" }</c> (optionally with <c>"node"</c>, giving
/// a model rooted at that node) and a field of type <see cref="Mesh"/> from <c>{ "asset": ..., "node": "Whole" }</c>.
/// </summary>
public sealed class Model
{
    private readonly List<ModelNode> _roots = new();

    public Model(string name = "Model") => Name = name;

    public string Name { get; set; }
    public IReadOnlyList<ModelNode> Roots => _roots;

    public ModelNode AddRoot(ModelNode node)
    {
        if (node.Parent != null) throw new InvalidOperationException($"node \"{node.Name}\" has a parent and cannot be a root");
        _roots.Add(node);
        return node;
    }

    /// <summary>The first node named <paramref name="name"/>, depth first from the first root; null when none is.</summary>
    public ModelNode? FindNode(string name)
    {
        foreach (var r in _roots)
            if (r.Find(name) is { } found) return found;
        return null;
    }

    /// <summary>Every node, depth first, parents before children.</summary>
    public List<ModelNode> AllNodes()
    {
        var list = new List<ModelNode>();
        foreach (var r in _roots) Collect(r, list);
        return list;
    }

    /// <summary>Every distinct mesh, in the order the nodes first use them.</summary>
    public List<Mesh> Meshes()
    {
        var list = new List<Mesh>();
        foreach (var n in AllNodes())
            if (n.Mesh != null && !list.Contains(n.Mesh)) list.Add(n.Mesh);
        return list;
    }

    private static void Collect(ModelNode node, List<ModelNode> list)
    {
        list.Add(node);
        foreach (var c in node.Children) Collect(c, list);
    }

    public override string ToString() => $"model {Name} ({_roots.Count} roots)";
}
