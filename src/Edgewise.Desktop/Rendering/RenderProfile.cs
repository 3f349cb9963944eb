using System.Diagnostics;
using System.Globalization;
using Edgewise.Desktop.Loop;

namespace Edgewise.Desktop.Rendering;

/// <summary>
/// Where a frame's drawing time and managed allocations go, section by section, for the benchmarks. Off unless a
/// renderer is given one. With <see cref="Finish"/> on, each section waits for the GPU before it is timed, so a
/// software rasteriser's deferred work is charged to the section that queued it and not to the buffer swap.
/// With <see cref="KeepFrames"/> each frame's time per section is kept too, for percentiles.
/// </summary>
public sealed class RenderProfile
{
    public enum Section { Sky, Opaque, SkinnedUpload, Skinned, Shadows, Blended, Effects, Interface, Text, Count }

    private static readonly string[] Names = { "sky", "opaque", "skinned_upload", "skinned", "shadows", "blended", "effects", "interface", "text" };

    private const int Sections = (int)Section.Count;
    private readonly long[] _ticks = new long[Sections];
    private readonly long[] _bytes = new long[Sections];
    private readonly long[] _frameTicks = new long[Sections];
    private readonly long[] _frameBytes = new long[Sections];
    private int _bytesFrames;
    private FrameStats[]? _perFrame;
    private long _mark;
    private long _markBytes;
    private int _frames;

    public bool Finish { get; init; }

    /// <summary>Keeps every frame's time per section (call <see cref="EndFrame"/> after each frame).</summary>
    public bool KeepFrames { get; init; }

    /// <summary>Starts timing a frame's first section.</summary>
    public void Begin()
    {
        if (Finish) GlFinish();
        Array.Clear(_frameTicks);
        Array.Clear(_frameBytes);
        _mark = Stopwatch.GetTimestamp();
        _markBytes = GC.GetAllocatedBytesForCurrentThread();
        _frames++;
    }

    /// <summary>Charges the time and allocations since the last mark to <paramref name="section"/>.</summary>
    public void Mark(Section section)
    {
        if (Finish) GlFinish();
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        _ticks[(int)section] += now - _mark;
        _frameTicks[(int)section] += now - _mark;
        _frameBytes[(int)section] += bytes - _markBytes;
        _mark = now;
        _markBytes = bytes;
    }

    /// <summary>
    /// Closes a frame: its allocations count when <paramref name="countBytes"/> (a frame in play, not one drawing a
    /// scene for the first time), and with <see cref="KeepFrames"/> its time per section joins the percentiles.
    /// </summary>
    public void EndFrame(bool countBytes = true)
    {
        if (countBytes)
        {
            for (int i = 0; i < Sections; i++) _bytes[i] += _frameBytes[i];
            _bytesFrames++;
        }
        if (!KeepFrames) return;
        if (_perFrame == null)
        {
            _perFrame = new FrameStats[Sections];
            for (int i = 0; i < Sections; i++) _perFrame[i] = new FrameStats();
        }
        for (int i = 0; i < Sections; i++) _perFrame[i].Add(_frameTicks[i] * 1000.0 / Stopwatch.Frequency);
    }

    /// <summary>Milliseconds of <paramref name="section"/> in a frame: the mean, or a percentile of the kept frames.</summary>
    public double SectionMs(Section section, double percentile = -1)
    {
        if (percentile >= 0) return _perFrame == null ? 0 : _perFrame[(int)section].Percentile(percentile);
        return _frames == 0 ? 0 : _ticks[(int)section] * 1000.0 / Stopwatch.Frequency / _frames;
    }

    /// <summary>Milliseconds of <paramref name="section"/> in the frame being timed (or the last one).</summary>
    public double LastFrameMs(Section section) => _frameTicks[(int)section] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Managed bytes allocated per counted frame in <paramref name="section"/>.</summary>
    public double SectionBytes(Section section) => _bytesFrames == 0 ? 0 : (double)_bytes[(int)section] / _bytesFrames;

    public static string NameOf(Section section) => Names[(int)section];

    /// <summary>Mean milliseconds per frame of each section, as "render.profile.NAME_ms: X" lines.</summary>
    public void Print(TextWriter to)
    {
        for (int i = 0; i < Sections; i++)
            to.WriteLine($"render.profile.{Names[i]}_ms: {SectionMs((Section)i).ToString("F3", CultureInfo.InvariantCulture)}");
    }

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        _frames = 0;
        _bytesFrames = 0;
        if (_perFrame != null)
            for (int i = 0; i < Sections; i++) _perFrame[i].Clear();
    }

    private readonly GlQueue _gl = new();

    private void GlFinish() => _gl.Finish();
}
