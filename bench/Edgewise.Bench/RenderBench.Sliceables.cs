using System.Numerics;
using Edgewise.Engine.Models;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Run;
using EngineColor = Edgewise.Engine.Mathematics.Color;
using Material = Edgewise.Engine.Rendering.Material;

namespace Edgewise.Bench;

/// <summary>
/// The level's sliceable objects in the bench scene: the shipped models, each a whole mesh with its cut
/// shapes and two pieces with bodies, cut one after another along the track so that the frames draw
/// objects opening up and pieces flying, spinning and landing on the deck, as a level run does.
/// </summary>
internal static partial class RenderBench
{
    public const int Sliceables = 36;

    /// <summary>Frames each cut takes before the pieces fly.</summary>
    public const int CutFrames = 15;

    private static readonly string[] SliceableModels =
        { "apple", "orange", "watermelon", "bread", "woodlog", "cake", "cheese", "iceblock", "cucumber", "carrot", "lemon" };

    private static void AddSliceables()
    {
        var content = RepoContent();
        var models = new Model[SliceableModels.Length];
        for (int i = 0; i < models.Length; i++) models[i] = GlbReader.Read(Path.Combine(content, $"models/sliceables/{SliceableModels[i]}.glb"));

        // The deck the pieces land on.
        var floor = SceneObject.Create("Deck");
        floor.Transform.Position = new Vector3(0f, 0.15f, TrackLength / 2f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 0.3f, TrackLength + 20f);

        var white = new Material { color = EngineColor.White };
        var visualisers = new SliceVisualiser[Sliceables];
        for (int i = 0; i < Sliceables; i++)
        {
            var model = models[i % models.Length].Roots[0];
            var holder = SceneObject.Create("Sliceable");
            holder.SetActive(false);
            var at = TrackPoint(i, Sliceables, 150f);
            holder.Transform.Position = new Vector3(at.X, 0f, at.Z);
            var inner = SceneObject.Create(model.Name, holder.Transform);
            inner.Transform.LocalPosition = new Vector3(0f, 0.35f, 0f);
            inner.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            inner.Transform.LocalScale = new Vector3(4f);

            var parts = new SlicePart[2];
            for (int k = 0; k < 2; k++)
            {
                var node = model.Children[k];
                var piece = SceneObject.Create(node.Name, inner.Transform);
                piece.Transform.LocalPosition = node.LocalPosition;
                var r = piece.AddComponent<MeshRenderer>();
                r.mesh = node.Mesh;
                r.SharedMaterial = white;
                var body = piece.AddComponent<Rigidbody>();
                body.mass = 0.4f;
                var box = piece.AddComponent<BoxCollider>();
                box.size = node.Mesh!.Bounds.Size;
                box.center = node.Mesh.Bounds.Center;
                piece.SetActive(false);
                parts[k] = new SlicePart { part = body };
            }
            var wholeNode = model.Children[2];
            var whole = SceneObject.Create(wholeNode.Name, inner.Transform);
            var skin = whole.AddComponent<SkinnedMeshRenderer>();
            skin.SharedMesh = wholeNode.Mesh;
            skin.SharedMaterial = white;

            var vis = holder.AddComponent<SliceVisualiser>();
            vis.meshRenderer = skin;
            vis.sliceParts = parts;
            vis.explosionForce = 4.5f;
            vis.explosionHeight = 0.7f;
            vis.xRotation = new Vector2(-8f, 8f);
            vis.yRotation = new Vector2(-4f, 4f);
            vis.zRotation = new Vector2(-10f, 10f);
            holder.SetActive(true);
            visualisers[i] = vis;
        }
        // Everything shown once and hidden, as the slicing controller does while a level loads.
        foreach (var v in visualisers) v.Prewarm(true);
        foreach (var v in visualisers) v.Prewarm(false);
        SceneObject.Create("Cutter").AddComponent<BenchCutter>().objects = visualisers;
    }

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    /// <summary>Cuts the objects one after another, each over <see cref="CutFrames"/> frames, then throws its pieces.</summary>
    private sealed class BenchCutter : Component
    {
        public SliceVisualiser[] objects = Array.Empty<SliceVisualiser>();
        private int _frame;

        protected override void Update()
        {
            int k = _frame / CutFrames;
            _frame++;
            if (k >= objects.Length) return;
            float progress = (_frame - k * CutFrames) / (float)CutFrames;
            objects[k].SetSliceValue(progress >= 1f ? 1f : progress, null!);
        }
    }
}
