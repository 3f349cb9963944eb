using Edgewise.Engine.Content;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Scenes;

namespace Edgewise.Engine.Rendering;

/// <summary>
/// A line of text standing in the world (a money block's "+8"). The desktop renders the text once into a
/// texture and redraws it each frame; it renders again only when <see cref="TextVersion"/> moves, which
/// happens only when the text really changes, so setting the same text every frame costs nothing.
/// </summary>
public sealed class TextLabel3D : Component, IFadeable
{
#pragma warning disable IDE1006 // content writes the label's text under this key
    [ContentField] private string text = "";
#pragma warning restore IDE1006

    public Color color = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float size = 0.5f;

    /// <summary>Outline colour and thickness as a share of <see cref="size"/> (0 for none).</summary>
    public Color outlineColor = Color.FromHex("#23324A");
    public float outlineWidth = 0.08f;

    /// <summary>When true the label turns to face the camera; otherwise it faces along the object's -Z (readable from in front).</summary>
    public bool faceCamera = true;

    /// <summary>0..1, multiplied into the colours' alpha; tweens fade it.</summary>
    public float opacity = 1f;

    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            TextVersion++;
        }
    }

    /// <summary>Grows each time <see cref="Text"/> changes.</summary>
    public int TextVersion { get; private set; }

    public float Opacity
    {
        get => opacity;
        set => opacity = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The text colour to draw with, opacity applied.</summary>
    public Color DrawColor => color.WithAlpha(color.a * opacity);

    public Color DrawOutlineColor => outlineColor.WithAlpha(outlineColor.a * opacity);

    protected internal override void OnEnable() => Runtime.RenderRegistry.Track(this, true);

    protected internal override void OnDisable() => Runtime.RenderRegistry.Track(this, false);
}
