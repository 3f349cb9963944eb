namespace Edgewise.Desktop.Loop;

/// <summary>
/// Collects the garbage a level load leaves (the old scene, the build's scratch) in a quiet frame of play soon
/// after the load, so that the collector does not pick the middle of the next load for it, where it would cost a
/// held frame. A load allocates a few megabytes and play allocates nothing, so the collector's budget runs out
/// inside loads; one full collection after each load leaves the next one a whole budget. The collection runs in
/// the background (the frame pauses for well under a millisecond) and is done long before the next load.
/// </summary>
public sealed class LoadCollector
{
    /// <summary>A frame of play whose own work so far is at most this long has room for the collection, in ms.</summary>
    public const double QuietWorkMs = 6.0;

    /// <summary>Frames after a load's first frame before a collection is tried: the level's first frames still set up.</summary>
    public const int SettleFrames = 2;

    /// <summary>Frames a collection waits for a quiet one; then it is left to the collector's own choosing.</summary>
    public const int PatienceFrames = 120;

    private readonly Action _collect;
    private int _frames = -1;

    /// <param name="collect">The collection (a full one, in the background, when null).</param>
    public LoadCollector(Action? collect = null) => _collect = collect ?? (() => GC.Collect(2, GCCollectionMode.Forced, blocking: false));

    /// <summary>True while a collection waits for its frame.</summary>
    public bool Due => _frames >= 0;

    /// <summary>A load has just been shown: its garbage is collected in one of the frames that follow.</summary>
    public void LoadShown() => _frames = 0;

    /// <summary>
    /// Called once a frame, after its work and before it is shown, with that work so far in ms. Collects when one
    /// is due, the level has settled and the frame has room. True when it collected.
    /// </summary>
    public bool Frame(double workMs)
    {
        if (_frames < 0) return false;
        int frame = ++_frames;
        if (frame <= SettleFrames) return false;
        if (frame > SettleFrames + PatienceFrames)
        {
            _frames = -1;
            return false;
        }
        if (workMs > QuietWorkMs) return false;
        _frames = -1;
        _collect();
        return true;
    }
}
