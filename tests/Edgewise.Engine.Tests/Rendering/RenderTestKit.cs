using System.Numerics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Tests.Rendering;

/// <summary>Receives animation events and records when they came.</summary>
public sealed class AnimationProbe : Component
{
    public int landed;
    public readonly List<float> landedAt = new(64); // room enough that recording never allocates mid-test

    public void Landed()
    {
        landed++;
        landedAt.Add(Edgewise.Engine.Timing.Time.Elapsed);
    }
}

/// <summary>Small fixtures for the render tests.</summary>
internal static class RenderTestKit
{
    /// <summary>A quad of four vertices with two shapes: "lift" moves every vertex up 2, "push" moves vertex 0 along +X by 4.</summary>
    public static Mesh QuadWithShapes()
    {
        var mesh = new Mesh("Quad");
        mesh.SetGeometry(
            new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0) },
            new[] { 0, 1, 2, 0, 2, 3 });
        mesh.BlendShapes.Add(new BlendShape("lift", new[] { new Vector3(0, 2, 0), new Vector3(0, 2, 0), new Vector3(0, 2, 0), new Vector3(0, 2, 0) }));
        mesh.BlendShapes.Add(new BlendShape("push", new[] { new Vector3(4, 0, 0), Vector3.Zero, Vector3.Zero, Vector3.Zero },
            new[] { new Vector3(2, 0, 1), Vector3.Zero, Vector3.Zero, Vector3.Zero }));
        return mesh;
    }

    /// <summary>Builds <typeparamref name="T"/> on a fresh object, lets <paramref name="setup"/> fill its fields, then wakes it.</summary>
    public static T Make<T>(string name, Action<T>? setup = null, Transform? parent = null) where T : Component, new()
    {
        var obj = SceneObject.Create(name, parent);
        obj.SetActive(false);
        var c = obj.AddComponent<T>();
        setup?.Invoke(c);
        obj.SetActive(true);
        return c;
    }

    public static long AllocatedBy(Action frame, int warmup, int frames)
    {
        for (int i = 0; i < warmup; i++) frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
