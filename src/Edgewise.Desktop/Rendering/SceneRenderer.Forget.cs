using Edgewise.Engine.Assets;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;

namespace Edgewise.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>Frames the new scene draws before what only the old one used is freed.</summary>
    private const int FramesBeforeForgetting = 2;

    private Scene? _drawnScene;
    private long _sceneChangedAt = -1;
    private readonly List<TextLabel3D> _staleLabels = new();
    private readonly List<SkinnedMeshRenderer> _staleSkinned = new();
    private readonly List<InstanceKey> _staleBatches = new();

    /// <summary>
    /// Per-object caches (label pictures, text pictures, deformed meshes, instance batches) are keyed by the
    /// scene's own objects, so after a scene load they would keep every old scene alive with its GPU memory.
    /// A couple of frames into a new scene, everything that belonged to destroyed objects, or that nothing
    /// has drawn since the change, is let go.
    /// </summary>
    private void ForgetOldScenes(EngineRuntime runtime)
    {
        var scene = runtime.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _drawnScene))
        {
            _drawnScene = scene;
            _sceneChangedAt = Gpu.Frame;
            KeepSpareBatches(scene);
            UploadNamedPictures(runtime);
            PrepareTexts(runtime);
            // The clean-up a couple of frames on runs in play: its lists have room for everything it may let go.
            _staleLabels.EnsureCapacity(_labels.Count);
            _staleSkinned.EnsureCapacity(_deformedSeen.Count);
            _staleTexts.EnsureCapacity(_texts.Count);
            _staleBatches.EnsureCapacity(_batches.Count);
            return;
        }
        if (_sceneChangedAt < 0 || Gpu.Frame - _sceneChangedAt < FramesBeforeForgetting) return;
        long since = _sceneChangedAt;
        _sceneChangedAt = -1;

        foreach (var kv in _labels)
            if (kv.Key.IsDestroyed) _staleLabels.Add(kv.Key);
        foreach (var label in _staleLabels)
        {
            if (_labels.Remove(label, out var pic)) ReleaseLabelImage(pic);
        }
        _staleLabels.Clear();

        foreach (var kv in _deformedSeen)
            if (kv.Key.IsDestroyed) _staleSkinned.Add(kv.Key);
        foreach (var r in _staleSkinned) _deformedSeen.Remove(r);
        _staleSkinned.Clear();

        foreach (var kv in _texts)
            if (kv.Key.IsDestroyed) _staleTexts.Add(kv.Key);
        foreach (var t in _staleTexts)
        {
            if (!_texts.Remove(t, out var cache)) continue;
            cache.Native.Dispose();
            cache.FreePicture();
        }
        _staleTexts.Clear();

        foreach (var kv in _batches)
            if (kv.Value.LastFrame < since) _staleBatches.Add(kv.Key);
        foreach (var k in _staleBatches)
        {
            if (!_batches.Remove(k, out var batch)) continue;
            batch.Key = default;
            _freeBatches.Push(batch);
        }
        _staleBatches.Clear();

        foreach (var list in _skinnedBatches.Values)
            for (int i = 0; i < list.Count; i++) list[i].ForgetMembers();

        Gpu.FreeUnusedSince(since);
        Forgotten++;
    }

    /// <summary>
    /// Uploads every picture the content has named so far (the new scene's, its templates', the settings'), with
    /// the scene: one first shown mid-play (a praise banner, the fever flame, a knife icon) would read the disk,
    /// build its mips and rent their buffer inside a frame of play. Uploaded pictures stay for the run.
    /// </summary>
    private void UploadNamedPictures(EngineRuntime runtime)
    {
        _uploadingNamedPictures = true;
        try
        {
            foreach (var asset in runtime.Content.Assets.Loaded)
                if (asset is Sprite sprite) SpriteTexture(sprite);
        }
        finally { _uploadingNamedPictures = false; }
    }

    private bool _uploadingNamedPictures;

    /// <summary>Pictures read from the disk while a scene played rather than with its load (each one a stall in a frame of play).</summary>
    public int PicturesLoadedInPlay { get; private set; }

    /// <summary>How many scene changes have been cleaned up after, for tests and the soak.</summary>
    public int Forgotten { get; private set; }
}
