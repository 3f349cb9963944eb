using System.Numerics;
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
    private long _interfaceFrame;

    /// <summary>A label's native text and its measured size, rebuilt only when the text or the font size changes.</summary>
    private sealed class TextCache
    {
        public readonly NativeText Native = new();
        public int Bucket = -1;
        public float Size;
        public Vector2 Measured;
        public long LastFrame;
    }

    private void DrawInterface(EngineRuntime runtime)
    {
        var ui = runtime.FindSystem<InterfaceSystem>();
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
                if (g is Image image) DrawImage(image);
                else if (g is Text text) DrawText(text);
            }
        }
        Rlgl.DrawRenderBatchActive();
        if (_interfaceFrame % 300 == 0) ForgetUnusedTexts();
    }

    /// <summary>Interface rectangle (origin bottom left, y up) to a raylib rectangle in window pixels.</summary>
    private Rectangle ToWindow(Rect r) => new(r.x, Height - (r.y + r.height), r.width, r.height);

    private void DrawImage(Image image)
    {
        var rect = image.DrawRect;
        if (rect.width <= 0 || rect.height <= 0) return;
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
        tex = LoadPicture(sprite.FullPath);
        Gpu.AddTexture(sprite, tex);
        return tex;
    }

    private void DrawText(Text text)
    {
        if (!_texts.TryGetValue(text, out var cache))
        {
            cache = new TextCache();
            _texts.Add(text, cache);
        }
        cache.LastFrame = _interfaceFrame;
        float size = text.ScreenFontSize;
        if (size < 1f) return;
        var font = Fonts.Get(size);
        bool changed = cache.Native.Set(text.text);
        int bucket = FontCache.Bucket(size);
        if (changed || cache.Bucket != bucket || cache.Size != size)
        {
            cache.Bucket = bucket;
            cache.Size = size;
            cache.Measured = Raylib.MeasureTextEx(font, cache.Native.Pointer, size, Spacing(size));
        }
        if (cache.Native.ByteLength == 0) return;
        var corner = text.PlaceBlock(cache.Measured);
        var at = new Vector2(corner.X, Height - (corner.Y + cache.Measured.Y));
        float spacing = Spacing(size);
        float outline = text.ScreenOutlineWidth;
        float alpha = text.DrawAlpha;
        if (outline > 0f)
        {
            var oc = ToRaylib(text.outlineColor.WithAlpha(text.outlineColor.a * alpha));
            // Eight offset copies make the outline; rounded to whole pixels so the atlas stays crisp.
            float o = MathF.Max(1f, MathF.Round(outline));
            for (int i = 0; i < OutlineOffsets.Length; i++)
                Raylib.DrawTextEx(font, cache.Native.Pointer, at + OutlineOffsets[i] * o, size, spacing, oc);
        }
        Raylib.DrawTextEx(font, cache.Native.Pointer, at, size, spacing, ToRaylib(text.DrawColor));
    }

    private static float Spacing(float size) => MathF.Max(0f, size / 24f);

    private static readonly Vector2[] OutlineOffsets =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    };

    private void ForgetUnusedTexts()
    {
        _staleTexts.Clear();
        foreach (var kv in _texts)
            if (_interfaceFrame - kv.Value.LastFrame > 300) _staleTexts.Add(kv.Key);
        foreach (var t in _staleTexts)
        {
            _texts[t].Native.Dispose();
            _texts.Remove(t);
        }
        _staleTexts.Clear();
    }

    /// <summary>Centre of an interface element in window pixels, when the object is one.</summary>
    public Vector2? ScreenCentreOf(SceneObject obj)
    {
        var rect = obj.GetComponent<RectTransform>();
        if (rect == null || rect.Canvas == null) return null;
        return Screen.ToWindow(rect.ScreenCenter);
    }

    private void DisposeInterface()
    {
        foreach (var c in _texts.Values) c.Native.Dispose();
        _texts.Clear();
    }
}
