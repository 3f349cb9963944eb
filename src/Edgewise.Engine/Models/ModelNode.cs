using System.Numerics;
using Edgewise.Engine.Rendering;

namespace Edgewise.Engine.Models;

/// <summary>One node of a <see cref="Model"/>: a name, a local transform (engine axes), an optional mesh and ordered children.</summary>
public sealed class ModelNode
{
    private readonly List<ModelNode> _children = new();

    public ModelNode(string name, Mesh? mesh = null)
    {
        Name = name;
        Mesh = mesh;
    }

    public string Name { get; set; }
    public Mesh? Mesh { get; set; }

    /// <summary>Relative to the parent node, world units.</summary>
    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public ModelNode? Parent { get; private set; }
    public IReadOnlyList<ModelNode> Children => _children;

    /// <summary>Scale, then rotation, then translation, for row vectors (System.Numerics order).</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>The transform from this node's space to the model's root space.</summary>
    public Matrix4x4 ModelMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.ModelMatrix;

    /// <summary>Adds <paramref name="child"/> as the last child and returns it.</summary>
    public ModelNode Add(ModelNode child)
    {
        if (child.Parent != null) throw new InvalidOperationException($"node \"{child.Name}\" already has a parent");
        child.Parent = this;
        _children.Add(child);
        return child;
    }

    /// <summary>This node or the first node below it, depth first, named <paramref name="name"/>.</summary>
    public ModelNode? Find(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
            if (c.Find(name) is { } found) return found;
        return null;
    }

    public override string ToString() => Mesh == null ? Name : $"{Name} ({Mesh.Name})";
}
