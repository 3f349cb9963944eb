using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Rendering;
using Raylib_cs;
using EngineColor = Edgewise.Engine.Mathematics.Color;

namespace Edgewise.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    /// <summary>Pixel height of one text line in a 3D label's picture.</summary>
    private const int LabelPixels = 64;

    private readonly Dictionary<TextLabel3D, LabelPicture> _labels = new(ReferenceEqualityComparer.Instance);
    private readonly NativeText _labelText = new();
    private Texture2D _dot;

    /// <summary>What a label's picture shows; labels that show the same thing can share one picture.</summary>
    private readonly record struct LabelLook(string Text, EngineColor Color, EngineColor Outline, float OutlineWidth);

    /// <summary>
    /// A label's text drawn once into a texture. Labels that show the same text in the same colours (a money
    /// zone's blocks, the same level loaded again) share one: a picture drawn once costs the software renderer a
    /// switch of render target each, which fifty labels of a new level paid one by one.
    /// </summary>
    private sealed class LabelImage
    {
        // Where the picture is drawn, and the ordinary texture the scene draws it from (see StillCopy).
        public RenderTexture2D Target;
        public Texture2D Still;
        public Vector2 Size;
        public int Users;
        // Set while other labels of this look may share it: it was drawn for it at the size a new one would get.
        public LabelLook? Shared;
    }

    /// <summary>One label's picture and what the label showed when it was last drawn.</summary>
    private sealed class LabelPicture
    {
        public LabelImage? Image;
        public int TextVersion = -1;
        public EngineColor Color;
        public EngineColor Outline;
        public float OutlineWidth;
    }

    // Pictures other labels may share, by what they show.
    private readonly Dictionary<LabelLook, LabelImage> _labelImages = new();

    /// <summary>Particles, trails, world sprites and 3D labels: see-through things drawn after the solid scene.</summary>
    private void DrawEffects(EngineRuntime runtime)
    {
        var registry = runtime.RenderRegistry;
        if (registry == null) return;
        WorldView.Billboard(_cameraRotation, out var right, out var up);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();

        var sprites = registry.WorldSprites;
        for (int i = 0; i < sprites.Count; i++) DrawWorldSprite(sprites[i], right, up);

        var trails = registry.Trails;
        for (int i = 0; i < trails.Count; i++) DrawTrail(trails[i]);

        DrawLabels(registry.TextLabels, right, up);

        var effects = registry.ParticleEffects;
        bool additive = false;
        for (int i = 0; i < effects.Count; i++)
        {
            var e = effects[i];
            if (e.ParticleCount == 0 || !e.IsActiveAndEnabled) continue;
            if (e.additive != additive)
            {
                Rlgl.DrawRenderBatchActive();
                if (e.additive) Raylib.BeginBlendMode(BlendMode.Additive);
                else Raylib.EndBlendMode();
                additive = e.additive;
            }
            DrawParticles(e, right, up);
        }
        Rlgl.DrawRenderBatchActive();
        if (additive) Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private Texture2D Dot
    {
        get
        {
            if (_dot.Id != 0) return _dot;
            var img = Raylib.GenImageGradientRadial(64, 64, 0.1f, Color.White, Color.Blank);
            _dot = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
            return _dot;
        }
    }

    private void DrawParticles(ParticleEffect e, Vector3 right, Vector3 up)
    {
        var tex = e.texture != null ? TextureOf(e.texture) : Dot;
        var particles = e.Particles;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var c = e.GetWorldPosition(p);
            float h = p.size * 0.5f;
            var r = right * h;
            var u = up * h;
            var col = p.color;
            Rlgl.Color4ub(col.R8, col.G8, col.B8, col.A8);
            Quad(c - r + u, c - r - u, c + r - u, c + r + u, false);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Four corners, top left first, going down then across; texture v flipped for render targets.</summary>
    private static void Quad(Vector3 topLeft, Vector3 bottomLeft, Vector3 bottomRight, Vector3 topRight, bool flipV)
    {
        float v0 = flipV ? 1f : 0f, v1 = flipV ? 0f : 1f;
        Rlgl.TexCoord2f(0, v0); Rlgl.Vertex3f(topLeft.X, topLeft.Y, topLeft.Z);
        Rlgl.TexCoord2f(0, v1); Rlgl.Vertex3f(bottomLeft.X, bottomLeft.Y, bottomLeft.Z);
        Rlgl.TexCoord2f(1, v1); Rlgl.Vertex3f(bottomRight.X, bottomRight.Y, bottomRight.Z);
        Rlgl.TexCoord2f(1, v0); Rlgl.Vertex3f(topRight.X, topRight.Y, topRight.Z);
    }

    private void DrawTrail(TrailRenderer trail)
    {
        int n = trail.PointCount;
        bool head = trail.HasHead;
        int total = n + (head ? 1 : 0);
        if (total < 2) return;
        Rlgl.SetTexture(LitShader.WhiteTexture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Vector3 prev = trail.GetPoint(0).Position;
        float prevAge = trail.GetAge(0);
        for (int i = 1; i < total; i++)
        {
            Vector3 cur;
            float age;
            if (i < n) { cur = trail.GetPoint(i).Position; age = trail.GetAge(i); }
            else { cur = trail.HeadPosition; age = 0f; }
            var along = cur - prev;
            var mid = (cur + prev) * 0.5f;
            var side = Vector3.Cross(along, _cameraPosition - mid);
            if (side.LengthSquared() < 1e-12f) { prev = cur; prevAge = age; continue; }
            side = Vector3.Normalize(side);
            var a = side * (trail.WidthAt(prevAge) * 0.5f);
            var b = side * (trail.WidthAt(age) * 0.5f);
            var ca = trail.ColorAt(prevAge);
            var cb = trail.ColorAt(age);
            Rlgl.Color4ub(ca.R8, ca.G8, ca.B8, ca.A8);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(prev.X + a.X, prev.Y + a.Y, prev.Z + a.Z);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(prev.X - a.X, prev.Y - a.Y, prev.Z - a.Z);
            Rlgl.Color4ub(cb.R8, cb.G8, cb.B8, cb.A8);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(cur.X - b.X, cur.Y - b.Y, cur.Z - b.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(cur.X + b.X, cur.Y + b.Y, cur.Z + b.Z);
            prev = cur;
            prevAge = age;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawWorldSprite(WorldSprite s, Vector3 camRight, Vector3 camUp)
    {
        if (!s.IsActiveAndEnabled) return;
        var c = s.DrawColor;
        if (c.a <= 0f) return;
        var tex = TextureOf(s.sprite);
        var m = s.LocalToWorld;
        var centre = m.Translation;
        Vector3 r, u;
        if (s.billboard)
        {
            var scale = s.Transform.LossyScale;
            r = camRight * (s.size.X * 0.5f * MathF.Abs(scale.X));
            u = camUp * (s.size.Y * 0.5f * MathF.Abs(scale.Y));
        }
        else
        {
            // Lying in the object's XY plane; seen from -Z its +X is on the right.
            r = Vector3.TransformNormal(new Vector3(s.size.X * 0.5f, 0, 0), m);
            u = Vector3.TransformNormal(new Vector3(0, s.size.Y * 0.5f, 0), m);
        }
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Quad(centre - r + u, centre - r - u, centre + r - u, centre + r + u, false);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static bool Shows(TextLabel3D label) => label.IsActiveAndEnabled && label.opacity > 0f && label.Text.Length > 0;

    private LabelPicture PictureOf(TextLabel3D label)
    {
        if (!_labels.TryGetValue(label, out var pic))
        {
            pic = new LabelPicture();
            _labels.Add(label, pic);
        }
        return pic;
    }

    private static bool Stale(TextLabel3D label, LabelPicture pic) =>
        pic.TextVersion != label.TextVersion || pic.Color != label.color || pic.Outline != label.outlineColor || pic.OutlineWidth != label.outlineWidth;

    /// <summary>
    /// Redraws the pictures of labels that changed, before anything is drawn into the window this frame. Drawn
    /// in the middle of the frame, each picture's switch of render target made the software renderer finish the
    /// window's picture so far: a level's first frame, with every label new, paid that fifty times.
    /// </summary>
    private void RefreshLabels(EngineRuntime runtime) => RefreshLabels(runtime, int.MaxValue);

    /// <summary>Redraws at most <paramref name="most"/> changed label pictures; true when none is left to redraw.</summary>
    private bool RefreshLabels(EngineRuntime runtime, int most)
    {
        var labels = runtime.RenderRegistry?.TextLabels;
        if (labels == null) return true;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!Shows(label)) continue;
            var pic = PictureOf(label);
            if (!Stale(label, pic)) continue;
            // A picture shared with another label costs nothing; only the ones drawn count.
            if (most <= 0 && !CanShare(label)) return false;
            if (RenderLabel(label, pic, inWorld: false)) most--;
        }
        return true;
    }

    /// <summary>
    /// Redraws up to <paramref name="most"/> changed label pictures outside any frame's drawing (behind a held
    /// picture, a few a frame, as each costs the software renderer a finish); true when none is left.
    /// </summary>
    public bool RehearseLabels(EngineRuntime runtime, int most)
    {
        Gpu.Thread.Check("label pictures");
        return RefreshLabels(runtime, most);
    }

    // Set while the labels' premultiplied blending is on and their quads go into one batch.
    private bool _labelBlending;

    /// <summary>
    /// The labels in one batch under one blending: a money zone's fifty labels, each switching the blending on and
    /// off with a hand-over of its own quad, cost a hundred draw calls and state changes. Drawn in the same order
    /// under the same state, the picture is the same.
    /// </summary>
    private void DrawLabels(IReadOnlyList<TextLabel3D> labels, Vector3 camRight, Vector3 camUp)
    {
        for (int i = 0; i < labels.Count; i++) DrawLabel(labels[i], camRight, camUp);
        LabelBlending(false);
    }

    private void LabelBlending(bool on)
    {
        if (on == _labelBlending) return;
        _labelBlending = on;
        Rlgl.DrawRenderBatchActive();
        if (on) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        else Raylib.EndBlendMode();
    }

    private void DrawLabel(TextLabel3D label, Vector3 camRight, Vector3 camUp)
    {
        if (!Shows(label)) return;
        var pic = PictureOf(label);
        // Only a label that changed after the frame began (none in the usual frame) is drawn here, between batches.
        if (Stale(label, pic))
        {
            LabelBlending(false);
            RenderLabel(label, pic, inWorld: true);
        }
        if (pic.Image is not { } image || image.Still.Id == 0) return;

        var m = label.Transform.LocalToWorld;
        var centre = m.Translation;
        float scale = MathF.Abs(label.Transform.LossyScale.Y);
        float h = label.size * scale * image.Size.Y / LabelPixels * 0.5f;
        float w = h * image.Size.X / MathF.Max(1f, image.Size.Y);
        Vector3 r, u;
        if (label.faceCamera) { r = camRight * w; u = camUp * h; }
        else
        {
            // Readable from in front, looking along the object's +Z at its -Z face: its right is the object's -X.
            r = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitX, m)) * w;
            u = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m)) * h;
        }
        byte a = (byte)Math.Clamp((int)(label.opacity * 255f + 0.5f), 0, 255);
        LabelBlending(true);
        Rlgl.SetTexture(image.Still.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(a, a, a, a);
        var tex = image.Still;
        float u1 = image.Size.X / tex.Width, v1 = image.Size.Y / tex.Height;
        // Render targets are stored upside down, and so is the copy of one.
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(centre.X - r.X + u.X, centre.Y - r.Y + u.Y, centre.Z - r.Z + u.Z);
        Rlgl.TexCoord2f(0, 1 - v1); Rlgl.Vertex3f(centre.X - r.X - u.X, centre.Y - r.Y - u.Y, centre.Z - r.Z - u.Z);
        Rlgl.TexCoord2f(u1, 1 - v1); Rlgl.Vertex3f(centre.X + r.X - u.X, centre.Y + r.Y - u.Y, centre.Z + r.Z - u.Z);
        Rlgl.TexCoord2f(u1, 1); Rlgl.Vertex3f(centre.X + r.X + u.X, centre.Y + r.Y + u.Y, centre.Z + r.Z + u.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static LabelLook LookOf(TextLabel3D label) => new(label.Text, label.color, label.outlineColor, label.outlineWidth);

    private bool CanShare(TextLabel3D label) => !PlainDrawing && _labelImages.ContainsKey(LookOf(label));

    /// <summary>
    /// Gives <paramref name="label"/> a picture of what it shows now: one another label already shows, when there
    /// is one, else its own, drawn. True when it was drawn (a switch of render target).
    /// </summary>
    private bool RenderLabel(TextLabel3D label, LabelPicture pic, bool inWorld)
    {
        pic.TextVersion = label.TextVersion;
        pic.Color = label.color;
        pic.Outline = label.outlineColor;
        pic.OutlineWidth = label.outlineWidth;
        var look = LookOf(label);
        if (!PlainDrawing && _labelImages.TryGetValue(look, out var shared))
        {
            if (!ReferenceEquals(shared, pic.Image))
            {
                ReleaseLabelImage(pic);
                shared.Users++;
                pic.Image = shared;
            }
            return false;
        }
        // A picture others show too stays as it is for them; this label draws its own.
        if (pic.Image is { Users: > 1 }) ReleaseLabelImage(pic);
        var image = pic.Image;
        if (image == null)
        {
            image = new LabelImage { Users = 1 };
            pic.Image = image;
        }
        else if (image.Shared is { } was)
        {
            _labelImages.Remove(was);
            image.Shared = null;
        }
        _labelText.Set(label.Text);
        var font = Fonts.Get(LabelPixels);
        float spacing = Spacing(LabelPixels);
        var size = Raylib.MeasureTextEx(font, _labelText.Pointer, LabelPixels, spacing);
        float o = MathF.Max(0f, MathF.Round(label.outlineWidth * LabelPixels));
        int w = (int)MathF.Ceiling(size.X + 2 * o + 2), h = (int)MathF.Ceiling(size.Y + 2 * o + 2);
        int targetW = Math.Max(w, 64), targetH = Math.Max(h, 32);
        if (image.Target.Texture.Id == 0 || image.Target.Texture.Width < w || image.Target.Texture.Height < h)
        {
            if (image.Target.Id != 0) Raylib.UnloadRenderTexture(image.Target);
            else LabelPictureCount++;
            image.Target = Raylib.LoadRenderTexture(targetW, targetH);
            Raylib.SetTextureFilter(image.Target.Texture, TextureFilter.Bilinear);
        }
        image.Size = new Vector2(w, h);
        // Only a picture of the size a new one would get is shared: drawn at another size it would sample differently.
        if (!PlainDrawing && image.Target.Texture.Width == targetW && image.Target.Texture.Height == targetH)
        {
            image.Shared = look;
            _labelImages[look] = image;
        }
        // Leave the 3D state, draw into the label's picture, and come back to the scene's matrices.
        Rlgl.DrawRenderBatchActive();
        // The picture is flat 2D: no depth test against a depth buffer this pass left masked.
        Rlgl.DisableDepthTest();
        Raylib.BeginTextureMode(image.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // Colour goes in premultiplied and alpha adds up properly, so the picture has no dark fringe when drawn.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var at = new Vector2(o + 1, o + 1);
        if (o > 0f)
        {
            var oc = ToRaylib(label.outlineColor);
            for (int i = 0; i < OutlineOffsets.Length; i++)
                Raylib.DrawTextEx(font, _labelText.Pointer, at + OutlineOffsets[i] * o, LabelPixels, spacing, oc);
        }
        Raylib.DrawTextEx(font, _labelText.Pointer, at, LabelPixels, spacing, ToRaylib(label.color));
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        StillCopy.Keep(image.Target, ref image.Still, TextureFilter.Bilinear);
        if (inWorld) RestoreWorldMatrices();
        return true;
    }

    /// <summary>The label lets go of its picture; the last label to let go of one frees it.</summary>
    private void ReleaseLabelImage(LabelPicture pic)
    {
        var image = pic.Image;
        pic.Image = null;
        if (image == null || --image.Users > 0) return;
        if (image.Shared is { } look && _labelImages.TryGetValue(look, out var listed) && ReferenceEquals(listed, image)) _labelImages.Remove(look);
        image.Shared = null;
        StillCopy.Free(ref image.Still);
        if (image.Target.Id == 0) return;
        Raylib.UnloadRenderTexture(image.Target);
        image.Target = default;
        LabelPictureCount--;
    }

    /// <summary>Label pictures on the GPU (a shared one counts once), for tests.</summary>
    public int LabelPictureCount { get; private set; }

    private void RestoreWorldMatrices()
    {
        FrameViewport();
        LoadWorldMatrices();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
    }

    private void DisposeWorld()
    {
        foreach (var list in _skinnedBatches.Values)
            foreach (var b in list) b.Dispose();
        _skinnedBatches.Clear();
        foreach (var p in _labels.Values) ReleaseLabelImage(p);
        _labels.Clear();
        _labelImages.Clear();
        _labelText.Dispose();
        if (_dot.Id != 0) Raylib.UnloadTexture(_dot);
        _dot = default;
    }
}
