using System.Diagnostics;
using Edgewise.Engine.Assets;
using Edgewise.Engine.Hosting;

namespace Edgewise.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    private readonly List<Sprite> _preloadSprites = new();
    private DecodedPicture?[] _decoded = [];
    private int[] _decodedReady = [];
    private Task? _decoding;
    private int _preloadPicture;
    private int _preloadMesh;
    private readonly List<Engine.Rendering.Mesh> _preloadSleeping = new();
    private int _preloadSleepingMesh;
    private bool _sleepingListed;

    /// <summary>
    /// While a new scene waits behind a held picture: lists what its first frame would upload (the meshes it
    /// asked for, every picture the content names that is not on the GPU yet) and starts reading the pictures
    /// and building their mips on workers. Call on the window's thread once the new scene is built and awake, while
    /// no stage runs; the scene's meshes are listed at the first <see cref="Preload"/>, after its start pass.
    /// </summary>
    public void BeginPreload(EngineRuntime runtime)
    {
        Gpu.Thread.Check("preparing a scene");
        EndPreload();
        foreach (var asset in runtime.Content.Assets.Loaded)
        {
            if (asset is not Sprite sprite || Gpu.TryGetTexture(sprite, out _)) continue;
            DecodedPicture? given = null;
            if (_ahead != null && _ahead.TryTake(sprite.FullPath, out var texture, out given))
            {
                PicturesTakenAhead++;
                if (texture is { } up)
                {
                    // Read and uploaded while the scene was being built.
                    Gpu.AddTexture(sprite, up);
                    continue;
                }
            }
            _preloadSprites.Add(sprite);
            _preloadGiven.Add(given);
            // Still being read ahead: its upload waits for that read instead of reading the file a second time.
            _preloadAhead.Add(_ahead != null && _ahead.Pending(sprite.FullPath));
        }
        int n = _preloadSprites.Count;
        _decoded = new DecodedPicture?[n];
        _decodedReady = new int[n];
        var toRead = new List<int>(n);
        for (int i = 0; i < n; i++)
        {
            // One read ahead is uploaded from that read; the rest are read now.
            if (_preloadGiven[i] is { } given)
            {
                _decoded[i] = given;
                _decodedReady[i] = 1;
            }
            else if (!_preloadAhead[i]) toRead.Add(i);
        }
        var paths = new string[n];
        for (int i = 0; i < n; i++) paths[i] = _preloadSprites[i].FullPath;
        var decoded = _decoded;
        var ready = _decodedReady;
        _decoding = toRead.Count == 0 ? null : Task.Run(() => Parallel.ForEach(toRead, i =>
        {
            // One that fails to read ahead is left to the window's thread, which loads it on the spot as ever.
            try { decoded[i] = DecodedPicture.Read(paths[i]); }
            catch (Exception) { decoded[i] = null; }
            Volatile.Write(ref ready[i], 1);
        }));
    }

    private readonly List<DecodedPicture?> _preloadGiven = new();
    private readonly List<bool> _preloadAhead = new();
    private PicturesAhead<Raylib_cs.Texture2D>? _ahead;

    /// <summary>
    /// Starts reading every picture under <paramref name="contentRoot"/> on workers (once a run), but those in
    /// <paramref name="onGpu"/>, for <see cref="UploadAhead"/> to upload while the window's thread waits and
    /// <see cref="BeginPreload"/> to take from. Call once the first picture is up: the reads compete with nothing then.
    /// </summary>
    public void ReadPicturesAhead(string contentRoot, IReadOnlySet<string> onGpu)
    {
        Gpu.Thread.Check("reading pictures ahead");
        _ahead ??= PicturesAhead<Raylib_cs.Texture2D>.Start(contentRoot, onGpu, PictureUpload.FromDecoded, ReleaseAhead);
    }

    private static void ReleaseAhead(Raylib_cs.Texture2D texture)
    {
        if (texture.Id != LitShader.WhiteTexture.Id) Raylib_cs.Raylib.UnloadTexture(texture);
    }

    /// <summary>The full paths of the pictures on the GPU, for <see cref="ReadPicturesAhead"/> to leave out.</summary>
    public HashSet<string> PicturesOnGpu(EngineRuntime runtime)
    {
        var paths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var asset in runtime.Content.Assets.Loaded)
            if (asset is Sprite sprite && Gpu.TryGetTexture(sprite, out _)) paths.Add(sprite.FullPath);
        return paths;
    }

    /// <summary>Pictures a scene's preload took from those read ahead (uploaded or only read), for the benchmark and tests.</summary>
    public int PicturesTakenAhead { get; private set; }

    /// <summary>Waits for every picture read ahead and uploads them all (the window test that compares runs with and without).</summary>
    public void UploadAllAhead()
    {
        Gpu.Thread.Check("uploading pictures read ahead");
        if (_ahead == null) return;
        _ahead.Reading.Wait();
        while (_ahead.UploadNext()) { }
    }

    /// <summary>Uploads one picture read ahead; false when none is waiting.</summary>
    public bool UploadAhead()
    {
        Gpu.Thread.Check("uploading a picture read ahead");
        return _ahead != null && _ahead.UploadNext();
    }

    /// <summary>Pictures read ahead that no scene has taken yet, and how many of them are uploaded, for tests and the trace.</summary>
    public (int Kept, int Uploaded, int Read) PicturesKeptAhead => _ahead == null ? (0, 0, 0) : (_ahead.Count, _ahead.Uploaded, _ahead.ReadCount);

    /// <summary>
    /// Uploads what <see cref="BeginPreload"/> listed until <paramref name="budgetTicks"/> stopwatch ticks have
    /// passed: the meshes first, then each picture once its worker has read it. True when all is up.
    /// </summary>
    public bool Preload(EngineRuntime runtime, long budgetTicks)
    {
        Gpu.Thread.Check("preparing a scene");
        long start = Stopwatch.GetTimestamp();
        if (!_sleepingListed)
        {
            // After the start pass, which makes objects of its own (a level's obstacles).
            ListSleepingMeshes(runtime.Scenes.ActiveScene, _preloadSleeping);
            _sleepingListed = true;
        }
        var meshes = runtime.RenderRegistry.MeshesToPrepare;
        while (_preloadMesh < meshes.Count)
        {
            PrepareMesh(meshes[_preloadMesh++]);
            if (Stopwatch.GetTimestamp() - start > budgetTicks) return false;
        }
        while (_preloadSleepingMesh < _preloadSleeping.Count)
        {
            Gpu.Prepare(_preloadSleeping[_preloadSleepingMesh++]);
            if (Stopwatch.GetTimestamp() - start > budgetTicks) return false;
        }
        return UploadPictures(start, budgetTicks) && _preloadMesh == meshes.Count && _preloadSleepingMesh == _preloadSleeping.Count;
    }

    /// <summary>
    /// Uploads the listed pictures that are read until <paramref name="budgetTicks"/> have passed, touching nothing
    /// of the scene: it may run while a worker starts the scene. True when all of them are up.
    /// </summary>
    public bool PreloadPictures(long budgetTicks)
    {
        Gpu.Thread.Check("preparing a scene");
        return UploadPictures(Stopwatch.GetTimestamp(), budgetTicks);
    }

    private bool UploadPictures(long start, long budgetTicks)
    {
        while (_preloadPicture < _preloadSprites.Count)
        {
            if (_preloadAhead[_preloadPicture] && !TakeAhead(_preloadPicture)) return false;
            if (Volatile.Read(ref _decodedReady[_preloadPicture]) == 0) return false;
            var sprite = _preloadSprites[_preloadPicture];
            var picture = _decoded[_preloadPicture];
            _decoded[_preloadPicture] = null;
            _preloadPicture++;
            if (!Gpu.TryGetTexture(sprite, out _))
                Gpu.AddTexture(sprite, picture != null ? PictureUpload.FromDecoded(picture) : LoadPicture(sprite.FullPath));
            if (Stopwatch.GetTimestamp() - start > budgetTicks) return _preloadPicture == _preloadSprites.Count;
        }
        return true;
    }

    /// <summary>
    /// Listed picture <paramref name="i"/>, left to its read ahead, once that read is done: uploaded already, it goes
    /// to the GPU cache as it is; read, it is uploaded as the preload's own are; either way it counts as ready. A read
    /// that failed or went stale leaves the picture to load on the spot. False while the read goes on.
    /// </summary>
    private bool TakeAhead(int i)
    {
        var sprite = _preloadSprites[i];
        if (_ahead!.Pending(sprite.FullPath)) return false;
        _preloadAhead[i] = false;
        _decodedReady[i] = 1;
        if (_ahead.TryTake(sprite.FullPath, out var texture, out var picture))
        {
            PicturesTakenAhead++;
            if (texture is { } up)
            {
                if (!Gpu.TryGetTexture(sprite, out _)) Gpu.AddTexture(sprite, up);
                else ReleaseAhead(up);
            }
            else _decoded[i] = picture;
        }
        return true;
    }

    /// <summary>Drops what is left of a preload (its pictures then load with the first frame, as without one).</summary>
    public void EndPreload()
    {
        // The readers only touch their own arrays; waiting keeps a quit from closing the window under them.
        _decoding?.Wait();
        _decoding = null;
        _preloadSprites.Clear();
        _preloadGiven.Clear();
        _preloadAhead.Clear();
        _decoded = [];
        _decodedReady = [];
        _preloadPicture = 0;
        _preloadMesh = 0;
        _preloadSleeping.Clear();
        _preloadSleepingMesh = 0;
        _sleepingListed = false;
    }

    /// <summary>Waits for the rasteriser to draw what is queued: a held frame then knows what its steps really cost.</summary>
    public void FinishQueued()
    {
        Gpu.Thread.Check("finishing a frame's drawing");
        _gl.Finish();
    }
}
