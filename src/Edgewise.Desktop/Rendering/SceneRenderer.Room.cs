using System.Runtime.InteropServices;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using EngineMesh = Edgewise.Engine.Rendering.Mesh;

namespace Edgewise.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    private readonly List<MeshRenderer> _sceneMeshRenderers = new();
    private readonly Dictionary<InstanceKey, int> _instancesPerKey = new();
    private readonly int[] _arraysNeeded = new int[InstanceArrayPool.Sizes.Length];

    /// <summary>
    /// Meshes of the scene's renderers that have not woken yet (switched off at load: the finish's dressing, a
    /// screen shown later), which only wake, and would first ask for an upload, in the middle of play. Listed for
    /// the held load to upload in its budget; the scene's first frame takes the rest.
    /// </summary>
    private void ListSleepingMeshes(Scene scene, List<EngineMesh> into)
    {
        _sceneMeshRenderers.Clear();
        scene.FindComponents(_sceneMeshRenderers, includeInactive: true);
        for (int i = 0; i < _sceneMeshRenderers.Count; i++)
            if (_sceneMeshRenderers[i].mesh is { VertexCount: > 0 } mesh && !Gpu.Has(mesh)) into.Add(mesh);
        _sceneMeshRenderers.Clear();
    }

    /// <summary>
    /// At a scene's first frame, part of its load: room for everything its play can draw, asleep or awake. Every mesh
    /// renderer's mesh is on the GPU, every batch it can draw in has its entry, the batches' list of a frame has room
    /// for all of them, and the pool has the instance arrays of a frame that shows everything at once.
    /// </summary>
    private void MakeRoomForScene(Scene scene)
    {
        _sceneMeshRenderers.Clear();
        scene.FindComponents(_sceneMeshRenderers, includeInactive: true);
        _instancesPerKey.Clear();
        for (int i = 0; i < _sceneMeshRenderers.Count; i++)
        {
            var r = _sceneMeshRenderers[i];
            if (r.mesh is not { VertexCount: > 0 } mesh) continue;
            Gpu.Prepare(mesh);
            var material = FirstMaterial(r);
            if (!CanInstance(material)) continue;
            var key = new InstanceKey(mesh, material.texture, material.Unlit);
            if (_batches.TryGetValue(key, out var batch)) batch.LastFrame = GpuCache.NotDrawnYet;
            else _batches.Add(key, NewBatch(key, GpuCache.NotDrawnYet));
            CollectionsMarshal.GetValueRefOrAddDefault(_instancesPerKey, key, out _)++;
        }
        _sceneMeshRenderers.Clear();
        Array.Clear(_arraysNeeded);
        foreach (var kv in _instancesPerKey) InstanceArrayPool.CountNeed(kv.Value, _arraysNeeded);
        InstanceArrayPool.CountGrowing(_arraysNeeded);
        _arrays.KeepSpares(_arraysNeeded);
        _usedBatches.EnsureCapacity(_batches.Count);
        _instancesPerKey.Clear();
    }
}
