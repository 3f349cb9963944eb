using System.Diagnostics;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Where a frame's drawing time goes, section by section, for the render benchmark. Off unless a renderer is
/// given one. With <see cref="Finish"/> on, each section waits for the GPU before it is timed, so a software
/// rasteriser's deferred work is charged to the section that queued it and not to the buffer swap.
/// </summary>
public sealed class RenderProfile
{
    public enum Section { Sky, Opaque, SkinnedUpload, Skinned, Blended, Effects, Interface, Count }

    private static readonly string[] Names = { "sky", "opaque", "skinned_upload", "skinned", "blended", "effects", "interface" };

    private readonly long[] _ticks = new long[(int)Section.Count];
    private long _mark;
    private int _frames;

    public bool Finish { get; init; }

    /// <summary>Starts timing a frame's first section.</summary>
    public void Begin()
    {
        if (Finish) GlFinish();
        _mark = Stopwatch.GetTimestamp();
        _frames++;
    }

    /// <summary>Charges the time since the last mark to <paramref name="section"/>.</summary>
    public void Mark(Section section)
    {
        if (Finish) GlFinish();
        long now = Stopwatch.GetTimestamp();
        _ticks[(int)section] += now - _mark;
        _mark = now;
    }

    /// <summary>Mean milliseconds per frame of each section, as "render.profile.NAME_ms: X" lines.</summary>
    public void Print(TextWriter to)
    {
        for (int i = 0; i < (int)Section.Count; i++)
        {
            double ms = _frames == 0 ? 0 : _ticks[i] * 1000.0 / Stopwatch.Frequency / _frames;
            to.WriteLine($"render.profile.{Names[i]}_ms: {ms.ToString("F3", System.Globalization.CultureInfo.InvariantCulture)}");
        }
    }

    public void Reset()
    {
        Array.Clear(_ticks);
        _frames = 0;
    }

    private readonly GlQueue _gl = new();

    private void GlFinish() => _gl.Finish();
}
