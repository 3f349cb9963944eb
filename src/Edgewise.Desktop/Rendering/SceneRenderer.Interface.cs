using System.Numerics;
using Edgewise.Engine.Assets;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Raylib_cs;
using EngineColor = Edgewise.Engine.Mathematics.Color;
using Image = Edgewise.Engine.Interface.Image;
using Rect = Edgewise.Engine.Interface.Rect;

namespace Edgewise.Desktop.Rendering;

public sealed unsafe partial class SceneRenderer
{
    private readonly Dictionary<Text, TextCache> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _staleTexts = new();
    private readonly List<Text> _sceneTexts = new();
    private long _interfaceFrame;

    /// <summary>
    /// Makes the cache of every text of the scenes, hidden ones included, with the scene's first frame: a result
    /// screen or a shop label first drawn in play then makes no cache there.
    /// </summary>
    private void PrepareTexts(EngineRuntime runtime)
    {
        _sceneTexts.Clear();
        runtime.Scenes.FindComponents(_sceneTexts, includeInactive: true);
        for (int i = 0; i < _sceneTexts.Count; i++)
        {
            var text = _sceneTexts[i];
            if (_texts.ContainsKey(text)) continue;
            var cache = new TextCache { LastFrame = _interfaceFrame };
            cache.Native.Set(text.Shown);
            _texts.Add(text, cache);
        }
        _sceneTexts.Clear();
    }

    /// <summary>
    /// A label's native text and its measured size, rebuilt only when the text or the font size changes; and,
    /// for an outlined text that has held still, its finished picture.
    /// </summary>
    private sealed class TextCache
    {
        public readonly NativeText Native = new();
        public int Bucket = -1;
        public float Size;
        public Vector2 Measured;
        public long LastFrame;

        // How it is drawn this frame, as prepared (PrepareText) in the frame numbered PreparedFrame.
        public long PreparedFrame = -1;
        public TextLook Look;
        public Font Font;
        public Vector2 At, Whole;
        public Raylib_cs.Color FillColor;

        // How the text looked last frame; the picture is good while none of it changes.
        public float Outline;
        public Raylib_cs.Color OutlineColor, DrawnFill;
        public Vector2 Fraction;
        public int SteadyFrames;
        public bool PictureValid;
        // Where the picture is drawn, and the ordinary texture the screen draws it from (see StillCopy).
        public RenderTexture2D Picture;
        public Texture2D Still;
        public Vector2 PicturePad;

        public void FreePicture()
        {
            if (Picture.Id != 0) Raylib.UnloadRenderTexture(Picture);
            StillCopy.Free(ref Still);
            Picture = default;
            PictureValid = false;
        }
    }

    /// <summary>
    /// Frames an outlined text must keep its text, size, colours and sub-pixel place before it is drawn from a
    /// picture; one that animates is drawn glyph by glyph, which is cheaper than redrawing its picture each frame.
    /// </summary>
    private const int SteadyFramesForPicture = 3;

    private void DrawInterface(EngineRuntime runtime)
    {
        var ui = runtime.InterfaceSystem;
        if (ui == null) return;
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            var graphics = canvas.Graphics;
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (g.IsDestroyed || !g.IsVisible) continue;
                if (g is Image image) DrawImage(image);
                else if (g is Text text)
                {
                    Profile?.Mark(RenderProfile.Section.Interface);
                    DrawText(text);
                    Profile?.Mark(RenderProfile.Section.Text);
                }
            }
        }
        Premultiplied(false);
        Rlgl.DrawRenderBatchActive();
        if (_interfaceFrame % 300 == 0) ForgetUnusedTexts();
    }

    /// <summary>Interface rectangle (origin bottom left, y up) to a raylib rectangle in window pixels.</summary>
    private Rectangle ToWindow(Rect r) => new(r.x, Height - (r.y + r.height), r.width, r.height);

    private void DrawImage(Image image)
    {
        var rect = image.DrawRect;
        if (rect.width <= 0 || rect.height <= 0) return;
        Premultiplied(false);
        var tint = ToRaylib(image.DrawColor);
        var texture = image.sprite != null ? SpriteTexture(image.sprite) : LitShader.WhiteTexture;
        float tw = texture.Width, th = texture.Height;
        float amount = Math.Clamp(image.fillAmount, 0f, 1f);
        if (amount <= 0f) return;

        if (image.IsFilled && image.fillMethod == FillMethod.Radial360)
        {
            DrawRadial(texture, ToWindow(rect), tint, amount, image.fillOrigin, image.fillClockwise);
            return;
        }
        var uv = new Rect(0, 0, 1, 1);
        if (image.IsFilled) rect = ImageFill.StripRect(rect, image.fillMethod, image.fillOrigin, amount, out uv);
        var dest = ToWindow(rect);
        if (image.sprite == null && image.cornerRadius > 0f && !image.IsFilled)
        {
            float radius = image.cornerRadius * MathF.Abs(image.Transform.LossyScale.Y);
            float roundness = Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(dest.Width, dest.Height)), 0f, 1f);
            Raylib.DrawRectangleRounded(dest, roundness, 8, tint);
            return;
        }
        var source = new Rectangle(uv.x * tw, uv.y * th, uv.width * tw, uv.height * th);
        float rotation = image.RectTransform.ScreenRotation;
        if (MathF.Abs(rotation) > 0.01f)
        {
            // Turn about the centre; interface angles go counter-clockwise with y up, window angles clockwise.
            var centre = new Vector2(dest.X + dest.Width * 0.5f, dest.Y + dest.Height * 0.5f);
            Raylib.DrawTexturePro(texture, source, new Rectangle(centre.X, centre.Y, dest.Width, dest.Height),
                new Vector2(dest.Width * 0.5f, dest.Height * 0.5f), -rotation, tint);
        }
        else Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>
    /// A pie-slice fill through the radial shader. Uniforms apply at once while 2D draws are batched, so each
    /// gauge flushes its own quad before the next one sets its fill.
    /// </summary>
    private void DrawRadial(Texture2D texture, Rectangle dest, Raylib_cs.Color tint, float amount, FillOrigin origin, bool clockwise)
    {
        float start = ImageFill.Resolve(FillMethod.Radial360, origin) switch
        {
            FillOrigin.Right => MathF.PI * 0.5f,
            FillOrigin.Bottom => MathF.PI,
            FillOrigin.Left => MathF.PI * 1.5f,
            _ => 0f,
        };
        if (!clockwise) start = (MathF.Tau - start) % MathF.Tau;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(Radial);
        Raylib.SetShaderValue(Radial, _radialFill, amount, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Radial, _radialStart, start, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Radial, _radialClockwise, clockwise ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Radial, _radialUv, new Vector4(0, 0, 1, 1), ShaderUniformDataType.Vec4);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, Vector2.Zero, 0f, tint);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    private Texture2D SpriteTexture(Sprite sprite)
    {
        if (Gpu.TryGetTexture(sprite, out var tex)) return tex;
        if (!_uploadingNamedPictures) PicturesLoadedInPlay++;
        tex = LoadPicture(sprite.FullPath);
        Gpu.AddTexture(sprite, tex);
        return tex;
    }

    /// <summary>How a prepared text is drawn this frame.</summary>
    private enum TextLook : byte { None, Filled, Outlined, Picture }

    /// <summary>
    /// Brings every text's cache up to date before the frame's drawing, making the pictures of texts that have
    /// held still: a picture made here waits for nothing but itself, where one made in the interface pass would
    /// wait for the whole 3D scene queued before it (see <see cref="StillCopy"/>).
    /// </summary>
    private void PrepareInterface(EngineRuntime runtime)
    {
        var ui = runtime.InterfaceSystem;
        if (ui == null) return;
        _interfaceFrame++;
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled) continue;
            var graphics = canvas.Graphics;
            for (int i = 0; i < graphics.Count; i++)
            {
                var g = graphics[i];
                if (g.IsDestroyed || !g.IsVisible) continue;
                if (g is Text text) PrepareText(text);
            }
        }
        Premultiplied(false);
    }

    private TextCache PrepareText(Text text)
    {
        if (!_texts.TryGetValue(text, out var cache))
        {
            cache = new TextCache();
            _texts.Add(text, cache);
        }
        cache.LastFrame = _interfaceFrame;
        cache.PreparedFrame = _interfaceFrame;
        cache.Look = TextLook.None;
        float size = text.ScreenFontSize;
        if (size < 1f) return cache;
        var font = Fonts.Get(size);
        bool changed = cache.Native.Set(text.Shown);
        int bucket = FontCache.Bucket(size);
        if (changed || cache.Bucket != bucket || cache.Size != size)
        {
            changed = true;
            cache.Bucket = bucket;
            cache.Size = size;
            cache.Measured = Raylib.MeasureTextEx(font, cache.Native.Pointer, size, Spacing(size));
        }
        if (cache.Native.ByteLength == 0) return cache;
        var corner = text.PlaceBlock(cache.Measured);
        var at = new Vector2(corner.X, Height - (corner.Y + cache.Measured.Y));
        float spacing = Spacing(size);
        float outline = text.ScreenOutlineWidth;
        float alpha = text.DrawAlpha;
        var fill = ToRaylib(text.DrawColor);
        cache.Font = font;
        cache.At = at;
        cache.FillColor = fill;
        if (outline <= 0f)
        {
            cache.FreePicture();
            cache.Look = TextLook.Filled;
            return cache;
        }
        var oc = ToRaylib(text.outlineColor.WithAlpha(text.outlineColor.a * alpha));
        // Eight offset copies make the outline; rounded to whole pixels so the atlas stays crisp.
        float o = MathF.Max(1f, MathF.Round(outline));
        var whole = new Vector2(MathF.Floor(at.X), MathF.Floor(at.Y));
        var fraction = at - whole;
        bool steady = !changed && cache.Outline == o && fraction == cache.Fraction && Same(oc, cache.OutlineColor) && Same(fill, cache.DrawnFill);
        if (!steady)
        {
            cache.Outline = o;
            cache.Fraction = fraction;
            cache.OutlineColor = oc;
            cache.DrawnFill = fill;
            cache.SteadyFrames = 0;
            cache.PictureValid = false;
        }
        else if (cache.SteadyFrames < SteadyFramesForPicture) cache.SteadyFrames++;

        if (cache.SteadyFrames < SteadyFramesForPicture || PlainDrawing)
        {
            cache.Look = TextLook.Outlined;
            return cache;
        }
        // Nine copies of every glyph blended over the scene cost far more than one quad: draw them once into
        // a picture at the same sub-pixel offset and copy it pixel for pixel while nothing changes.
        if (!cache.PictureValid) RenderTextPicture(cache, font, size, spacing, o, oc, fill);
        cache.Whole = whole;
        cache.Look = TextLook.Picture;
        return cache;
    }

    private void DrawText(Text text)
    {
        // Prepared before the frame's drawing; a text the interface pass meets unprepared is prepared now.
        if (!_texts.TryGetValue(text, out var cache) || cache.PreparedFrame != _interfaceFrame) cache = PrepareText(text);
        switch (cache.Look)
        {
            case TextLook.Filled:
                Premultiplied(false);
                Raylib.DrawTextEx(cache.Font, cache.Native.Pointer, cache.At, cache.Size, Spacing(cache.Size), cache.FillColor);
                break;
            case TextLook.Outlined:
                Premultiplied(false);
                DrawOutlined(cache.Font, cache.Native.Pointer, cache.At, cache.Size, Spacing(cache.Size), cache.Outline, cache.OutlineColor, cache.FillColor);
                break;
            case TextLook.Picture:
                var pic = cache.Still;
                var dest = new Rectangle(cache.Whole.X - cache.PicturePad.X, cache.Whole.Y - cache.PicturePad.Y, pic.Width, pic.Height);
                Premultiplied(true);
                // Render targets are stored upside down, and so is the copy of one.
                Raylib.DrawTexturePro(pic, new Rectangle(0, 0, pic.Width, -pic.Height), dest, Vector2.Zero, 0f, Raylib_cs.Color.White);
                break;
        }
    }

    private bool _premultiplied;

    /// <summary>
    /// Switches between the interface's plain alpha blending and the premultiplied blending text pictures need;
    /// texts in a row stay in one batch.
    /// </summary>
    private void Premultiplied(bool on)
    {
        if (on == _premultiplied) return;
        _premultiplied = on;
        Rlgl.DrawRenderBatchActive();
        if (on) Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        else Raylib.EndBlendMode();
    }

    private static void DrawOutlined(Font font, sbyte* text, Vector2 at, float size, float spacing, float o, Raylib_cs.Color outline, Raylib_cs.Color fill)
    {
        for (int i = 0; i < OutlineOffsets.Length; i++)
            Raylib.DrawTextEx(font, text, at + OutlineOffsets[i] * o, size, spacing, outline);
        Raylib.DrawTextEx(font, text, at, size, spacing, fill);
    }

    private static bool Same(Raylib_cs.Color a, Raylib_cs.Color b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    private void RenderTextPicture(TextCache cache, Font font, float size, float spacing, float o, Raylib_cs.Color outline, Raylib_cs.Color fill)
    {
        // A margin of whole pixels round the glyph box holds the outline, glyphs that reach past their advance
        // and the soft edge of each glyph.
        float pad = o + 4f + MathF.Ceiling(size / 8f);
        int w = (int)MathF.Ceiling(cache.Measured.X + 2f * pad + 1f), h = (int)MathF.Ceiling(cache.Measured.Y + 2f * pad + 1f);
        if (cache.Picture.Id == 0 || cache.Picture.Texture.Width != w || cache.Picture.Texture.Height != h)
        {
            cache.FreePicture();
            cache.Picture = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(cache.Picture.Texture, TextureFilter.Point);
        }
        cache.PicturePad = new Vector2(pad, pad);
        Premultiplied(false);
        Raylib.BeginTextureMode(cache.Picture);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour goes in premultiplied and alpha adds up, so copying the picture over the scene gives what
        // drawing the glyphs there directly would.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawOutlined(font, cache.Native.Pointer, cache.PicturePad + cache.Fraction, size, spacing, o, outline, fill);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        StillCopy.Keep(cache.Picture, ref cache.Still, TextureFilter.Point);
        EnterFrame();
        cache.PictureValid = true;
    }

    private static float Spacing(float size) => MathF.Max(0f, size / 24f);

    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    };

    // A text not drawn for a while gives back its picture; its small cache stays while the text lives (a hidden
    // result screen shows again in play), and goes with it.
    private void ForgetUnusedTexts()
    {
        _staleTexts.Clear();
        foreach (var kv in _texts)
        {
            if (_interfaceFrame - kv.Value.LastFrame <= 300) continue;
            if (kv.Key.IsDestroyed) _staleTexts.Add(kv.Key);
            else kv.Value.FreePicture();
        }
        foreach (var t in _staleTexts)
        {
            _texts[t].Native.Dispose();
            _texts[t].FreePicture();
            _texts.Remove(t);
        }
        _staleTexts.Clear();
    }

    private void DisposeInterface()
    {
        foreach (var c in _texts.Values)
        {
            c.Native.Dispose();
            c.FreePicture();
        }
        _texts.Clear();
    }
}
