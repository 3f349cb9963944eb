using Edgewise.Engine.Scenes;
using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Edgewise.Engine.Rendering.Material;
using EngineMesh = Edgewise.Engine.Rendering.Mesh;
using EngineTexture = Edgewise.Engine.Assets.Sprite;
using RlMaterial = Raylib_cs.Material;

namespace Edgewise.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    private Matrix4x4 _view;
    private Matrix4x4 _projection;
    private Matrix4x4 _viewProjection;
    private Vector3 _cameraPosition;
    private Quaternion _cameraRotation = Quaternion.Identity;
    private readonly Dictionary<InstanceKey, InstanceBatch> _batches = new();
    private readonly List<InstanceBatch> _usedBatches = new();
    private readonly List<Engine.Rendering.Renderer> _blended = new();

    /// <summary>Meshes that share a mesh, a texture and the lit/unlit choice are drawn in one instanced call.</summary>
    private readonly record struct InstanceKey(EngineMesh Mesh, EngineTexture? Texture, bool Unlit);

    private sealed class InstanceBatch
    {
        // Lent by the pool while the batch is filled in a frame; the size class it needed last time.
        public InstanceArrays? Arrays;
        public int SizeClass;
        public int Count;
        // Instances of this frame including those out of view: the arrays are sized for all of them, as when
        // everything was drawn, so a turn of the camera that brings many into view grows nothing mid-run.
        public int Seen;
        public bool Used;
        public long LastFrame;
        public InstanceKey Key;
    }

    private readonly InstanceArrayPool _arrays = new();

    /// <summary>Instance arrays made so far, for the benchmark: flat once play has seen its busiest frame.</summary>
    public int InstanceArraysMade => _arrays.Made;

    // Batches of meshes gone with an old scene, kept for the meshes cuts make in the next.
    private readonly Stack<InstanceBatch> _freeBatches = new();

    /// <summary>Spare batches for the meshes a level makes as it is played (cut pieces).</summary>
    private const int SpareBatches = 64;

    private InstanceBatch NewBatch(InstanceKey key, long lastFrame)
    {
        var batch = _freeBatches.TryPop(out var b) ? b : new InstanceBatch();
        batch.Key = key;
        batch.LastFrame = lastFrame;
        batch.Count = 0;
        batch.SizeClass = 0;
        batch.Used = false;
        return batch;
    }

    /// <summary>At a scene's first frame, part of its load: what its play will take comes from here.</summary>
    private void KeepSpareBatches(Scene scene)
    {
        while (_freeBatches.Count < SpareBatches) _freeBatches.Push(new InstanceBatch());
        MakeRoomForScene(scene);
    }

    /// <summary>
    /// Uploads a mesh ahead of its first draw and makes its instanced batch for the plain lit look (no
    /// texture), so a mesh first shown mid-run (a piece of a cut) costs neither an upload nor new arrays then.
    /// </summary>
    private void PrepareMesh(EngineMesh mesh)
    {
        Gpu.Prepare(mesh);
        var key = new InstanceKey(mesh, null, false);
        // Kept through the clean-up after a scene change until it is first drawn, like its prepared mesh.
        if (!_batches.ContainsKey(key)) _batches.Add(key, NewBatch(key, GpuCache.NotDrawnYet));
    }

    /// <summary>Draw calls of the last frame, for the benchmark and tests.</summary>
    public int DrawCalls { get; private set; }

    private void DrawWorld(EngineRuntime runtime, RenderSettings settings)
    {
        DrawCalls = 0;
        MeshesOutOfView = 0;
        var registry = runtime.RenderRegistry;
        var camera = registry?.MainCamera;
        if (registry == null || camera == null) return;
        if (camera.clearFlags == CameraClearFlags.SolidColor) Raylib.ClearBackground(ToRaylib(camera.backgroundColor));

        var t = camera.Transform;
        Begin3D(t.Position, t.Rotation, camera);
        Lit.SetScene(settings, _cameraPosition);
        LitInstanced.SetScene(settings, _cameraPosition);
        _blended.Clear();

        var meshes = registry.MeshRenderers;
        int meshCount = Drawing(RehearsalPart.Opaque) ? meshes.Count : 0;
        for (int i = 0; i < meshCount; i++)
        {
            var r = meshes[i];
            var mesh = r.mesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var material = FirstMaterial(r);
            if (material.color.a < 0.999f) { _blended.Add(r); continue; }
            var world = r.LocalToWorld;
            bool seen = InView(mesh, world);
            if (CanInstance(material)) AddInstance(mesh, material, world, seen);
            else if (seen) DrawSingle(Gpu.Get(mesh), material, world);
            else KeepOutOfView(mesh);
        }
        FlushBatches();
        // Let the driver start on the solid scene while the skinned meshes are put together.
        if (!PlainDrawing) _gl.Flush();
        Profile?.Mark(RenderProfile.Section.Opaque);

        var skinned = registry.SkinnedMeshRenderers;
        bool skinnedPart = Drawing(RehearsalPart.Skinned);
        // Buffers alone (an unseen draw's step): the skinned meshes are put together and uploaded, not drawn.
        bool skinnedBuffers = skinnedPart || Drawing(RehearsalPart.SkinnedBuffers);
        if (skinnedBuffers) BeginSkinnedBatches();
        int skinnedCount = skinnedBuffers ? skinned.Count : 0;
        for (int i = 0; i < skinnedCount; i++)
        {
            var r = skinned[i];
            var mesh = r.sharedMesh;
            if (mesh == null || mesh.VertexCount == 0) continue;
            var material = FirstMaterial(r);
            if (material.color.a < 0.999f) { _blended.Add(r); continue; }
            if (!PlainDrawing && CanInstance(material) && r.Vertices.Length == mesh.VertexCount && mesh.VertexCount <= SkinnedBatch.MaxVertices)
                AddSkinned(r, mesh, material);
            else _skinnedSingles.Add(r);
        }
        if (skinnedBuffers) PrepareSkinnedBatches();
        Profile?.Mark(RenderProfile.Section.SkinnedUpload);
        if (skinnedPart) DrawSkinnedBatches();
        for (int i = 0; i < _skinnedSingles.Count; i++)
        {
            var r = _skinnedSingles[i];
            var gpu = DeformedGpu(r, r.sharedMesh!);
            if (skinnedPart) DrawSingle(gpu, FirstMaterial(r), r.LocalToWorld);
        }
        _skinnedSingles.Clear();
        if (!PlainDrawing) _gl.Flush();
        Profile?.Mark(RenderProfile.Section.Skinned);
        if (!Drawing(RehearsalPart.Effects))
        {
            _blended.Clear();
            End3D();
            return;
        }
        DrawShadows(runtime);
        Profile?.Mark(RenderProfile.Section.Shadows);

        if (_blended.Count > 0)
        {
            // Fading things draw last, over the solid scene, without hiding each other.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _blended.Count; i++)
            {
                var r = _blended[i];
                var material = FirstMaterial(r);
                if (r is SkinnedMeshRenderer s) DrawSingle(DeformedGpu(s, s.sharedMesh!), material, r.LocalToWorld);
                else if (r is MeshRenderer m && m.mesh is { } mesh)
                {
                    var world = r.LocalToWorld;
                    if (InView(mesh, world)) DrawSingle(Gpu.Get(mesh), material, world);
                    else KeepOutOfView(mesh);
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        _blended.Clear();
        Profile?.Mark(RenderProfile.Section.Blended);

        DrawEffects(runtime);
        End3D();
        if (!PlainDrawing) _gl.Flush();
        Profile?.Mark(RenderProfile.Section.Effects);
    }

    private readonly Dictionary<SkinnedKey, List<SkinnedBatch>> _skinnedBatches = new();

    /// <summary>Skinned meshes of any shape batch together when they share a texture and the lit/unlit choice.</summary>
    private readonly record struct SkinnedKey(EngineTexture? Texture, bool Unlit);
    private readonly List<SkinnedMeshRenderer> _skinnedSingles = new();

    private void BeginSkinnedBatches()
    {
        foreach (var list in _skinnedBatches.Values)
            for (int i = 0; i < list.Count; i++) list[i].Begin();
    }

    /// <summary>
    /// Skinned meshes drawn the plain way would cost a draw call and a buffer upload each; those that share a
    /// texture and lighting go into one world-space buffer per kind instead.
    /// </summary>
    private void AddSkinned(SkinnedMeshRenderer r, EngineMesh mesh, EngineMaterial material)
    {
        var key = new SkinnedKey(material.texture, material.Unlit);
        if (!_skinnedBatches.TryGetValue(key, out var list))
        {
            list = new List<SkinnedBatch>();
            _skinnedBatches.Add(key, list);
        }
        SkinnedBatch? batch = null;
        for (int i = 0; i < list.Count && batch == null; i++)
            if (list[i].Fits(mesh.VertexCount)) batch = list[i];
        if (batch == null)
        {
            batch = new SkinnedBatch();
            list.Add(batch);
        }
        batch.Add(r, mesh, ToRaylib(material.color));
    }

    private void PrepareSkinnedBatches()
    {
        foreach (var list in _skinnedBatches.Values)
            for (int i = 0; i < list.Count; i++) list[i].Prepare();
    }

    private void DrawSkinnedBatches()
    {
        foreach (var kv in _skinnedBatches)
        {
            var list = kv.Value;
            for (int i = 0; i < list.Count; i++)
            {
                var batch = list[i];
                if (!batch.HasGeometry) continue;
                ref var mat = ref Lit.Material;
                mat.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureOf(kv.Key.Texture);
                // The colours are in the vertices.
                mat.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
                Lit.SetUnlit(kv.Key.Unlit);
                Lit.SetEmission(Vector3.Zero);
                Raylib.DrawMesh(batch.Gpu, mat, Matrix4x4.Identity);
                DrawCalls++;
            }
        }
    }

    /// <summary>The skinned meshes of the last frame that were drawn batched, for tests.</summary>
    public int BatchedSkinnedMeshes
    {
        get
        {
            int n = 0;
            foreach (var list in _skinnedBatches.Values)
                for (int i = 0; i < list.Count; i++) n += list[i].IncomingCount;
            return n;
        }
    }

    private static readonly EngineMaterial Plain = new();

    private static EngineMaterial FirstMaterial(Engine.Rendering.Renderer r)
    {
        var mats = r.DrawMaterials;
        return mats.Length > 0 && mats[0] != null ? mats[0] : Plain;
    }

    private GpuMesh DeformedGpu(SkinnedMeshRenderer r, EngineMesh mesh)
    {
        // The GPU copy is rewritten only when the renderer mixed new vertices.
        if (_deformedSeen.TryGetValue(r, out int seen) && seen == r.DeformedVersion && Gpu.TryGetDeformed(r, mesh, out var gpu))
            return gpu;
        _deformedSeen[r] = r.DeformedVersion;
        return Gpu.GetDeformed(r, mesh, r.Vertices, r.Normals);
    }

    private readonly Dictionary<SkinnedMeshRenderer, int> _deformedSeen = new(ReferenceEqualityComparer.Instance);

    private bool CanInstance(EngineMaterial m)
    {
        if (m.emission.r > 0f || m.emission.g > 0f || m.emission.b > 0f) return false;
        var floats = m.floats;
        for (int i = 0; i < floats.Count; i++)
            if (Lit.ParamLocation(floats[i].name) >= 0) return false;
        return true;
    }

    /// <summary>
    /// False when the mesh at <paramref name="world"/> lies wholly outside the camera's view: the software renderer
    /// would transform all its vertices only to clip them away. Plain drawing draws everything.
    /// </summary>
    private bool InView(EngineMesh mesh, in Matrix4x4 world) =>
        PlainDrawing || !ViewVolume.Outside(mesh.Bounds, world * _viewProjection);

    /// <summary>Meshes of the last frame that were out of view and left out, for tests and the benchmark.</summary>
    public int MeshesOutOfView { get; private set; }

    // Out of view the mesh is still in use: its upload stays, as if it had been drawn.
    private void KeepOutOfView(EngineMesh mesh)
    {
        Gpu.Get(mesh);
        MeshesOutOfView++;
    }

    private void AddInstance(EngineMesh mesh, EngineMaterial material, Matrix4x4 world, bool seen)
    {
        var key = new InstanceKey(mesh, material.texture, material.Unlit);
        if (!_batches.TryGetValue(key, out var batch))
        {
            batch = NewBatch(key, 0);
            _batches.Add(key, batch);
        }
        if (!batch.Used)
        {
            batch.Used = true;
            batch.LastFrame = Gpu.Frame;
            batch.Seen = 0;
            // The size it needed last time, so a mesh shown many times does not grow into its arrays every frame.
            batch.Arrays = _arrays.Take(batch.SizeClass);
            _usedBatches.Add(batch);
        }
        var arrays = batch.Arrays!;
        if (batch.Seen == arrays.Capacity && InstanceArrayPool.CanGrow(arrays))
        {
            batch.Arrays = arrays = _arrays.Grow(arrays, batch.Count);
            batch.SizeClass = arrays.SizeClass;
        }
        batch.Seen++;
        if (!seen)
        {
            MeshesOutOfView++;
            return;
        }
        if (batch.Count == arrays.Capacity) DrawBatch(batch);
        arrays.Transforms[batch.Count] = Matrix4x4.Transpose(world);
        var c = material.color;
        arrays.Colors[batch.Count] = new Vector4(c.r, c.g, c.b, c.a);
        batch.Count++;
    }

    private void FlushBatches()
    {
        for (int i = 0; i < _usedBatches.Count; i++)
        {
            var b = _usedBatches[i];
            if (b.Count > 0) DrawBatch(b);
            // Every instance out of view: the mesh is still in use, its upload stays.
            else Gpu.Get(b.Key.Mesh);
            b.Used = false;
            b.Seen = 0;
            _arrays.GiveBack(b.Arrays!);
            b.Arrays = null;
        }
        _usedBatches.Clear();
    }

    private void DrawBatch(InstanceBatch batch)
    {
        var gpu = Gpu.Get(batch.Key.Mesh);
        ref var mat = ref LitInstanced.Material;
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureOf(batch.Key.Texture);
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
        LitInstanced.SetUnlit(batch.Key.Unlit);
        var arrays = batch.Arrays!;
        Raylib.SetShaderValueV(LitInstanced.Shader, LitInstanced.InstanceColors, arrays.Colors.AsSpan(0, batch.Count), ShaderUniformDataType.Vec4, batch.Count);
        Raylib.DrawMeshInstanced(gpu.Handle, mat, arrays.Transforms, batch.Count);
        batch.Count = 0;
        DrawCalls++;
    }

    private void DrawSingle(GpuMesh gpu, EngineMaterial material, Matrix4x4 world)
    {
        ref var mat = ref Lit.Material;
        mat.Maps[(int)MaterialMapIndex.Albedo].Texture = TextureOf(material.texture);
        mat.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(material.color);
        Lit.SetUnlit(material.Unlit);
        Lit.SetEmission(new Vector3(material.emission.r, material.emission.g, material.emission.b));
        var floats = material.floats;
        for (int i = 0; i < floats.Count; i++) Lit.SetFloat(Lit.ParamLocation(floats[i].name), floats[i].value);
        Raylib.DrawMesh(gpu.Handle, mat, Matrix4x4.Transpose(world));
        // Parameters are this material's own: the next draw starts from 0 for any it does not set.
        for (int i = 0; i < floats.Count; i++) Lit.SetFloat(Lit.ParamLocation(floats[i].name), 0f);
        DrawCalls++;
    }

    /// <summary>The GPU texture of a content picture, loaded from its file the first time it is drawn.</summary>
    private Texture2D TextureOf(EngineTexture? texture)
    {
        if (texture == null) return LitShader.WhiteTexture;
        return SpriteTexture(texture);
    }

    /// <summary>Loads a PNG with mipmaps and smooth filtering; raylib's white texture when the file does not load.</summary>
    internal static Texture2D LoadPicture(string fullPath) => PictureUpload.Load(fullPath);

    /// <summary>Sets raylib's matrices for the engine camera and the mirrored, front-culling 3D state.</summary>
    private void Begin3D(Vector3 position, Quaternion rotation, Camera camera)
    {
        float aspect = Height > 0 ? (float)Width / Height : 1f;
        Begin3D(position, rotation, camera.orthographic
            ? WorldView.Orthographic(camera.orthographicSize, aspect, camera.nearClipPlane, camera.farClipPlane)
            : WorldView.Perspective(camera.fieldOfView, aspect, camera.nearClipPlane, camera.farClipPlane));
    }

    /// <summary>The same, for a view at <paramref name="position"/> with the projection given (the warm-up's own).</summary>
    private void Begin3D(Vector3 position, Quaternion rotation, Matrix4x4 projection)
    {
        _cameraPosition = position;
        _cameraRotation = rotation;
        _view = WorldView.View(position, rotation);
        _projection = projection;
        _viewProjection = _view * _projection;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        LoadWorldMatrices();
        Rlgl.EnableDepthTest();
        // The view mirrors the world once (left-handed to right-handed), so the engine's front faces are the
        // ones OpenGL calls back faces: cull the other side.
        Rlgl.SetCullFace(0);
    }

    /// <summary>
    /// Loads the camera's projection and view (set by <see cref="Begin3D"/>) into raylib's matrices; the one place
    /// they are written, also after a texture pass replaced them.
    /// </summary>
    private void LoadWorldMatrices()
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(_projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Matrix4x4.Transpose(_view));
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }
}
