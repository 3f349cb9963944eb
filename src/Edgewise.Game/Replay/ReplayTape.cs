using Edgewise.Engine.Input;

namespace Edgewise.Game.Replay;

/// <summary>
/// A recorded run: the random seed and physics step it ran with, the scenes it passed through, the pointer events
/// by physics step, and the state after each step (kept where it changed). Steps count from each scene's load,
/// since a load falls at the end of a frame and so after a different number of steps at each frame rate.
/// Saved as a few lines of text.
/// </summary>
public sealed partial class ReplayTape
{
    public const string Header = "edgewise-replay 2";

    public int Seed { get; set; }
    public float FixedStep { get; set; }

    /// <summary>The level the saved record stood at when the run started (a replay starts from the same record).</summary>
    public int Level { get; set; } = 1;

    /// <summary>
    /// The screen the pointer positions were taken on (width, height in pixels); a replay on another screen of the
    /// same shape moves them with it, as the interface lays out by the screen. 0 when the tape does not say.
    /// </summary>
    public int DisplayWidth { get; set; }
    public int DisplayHeight { get; set; }

    /// <summary>The scenes in the order they were loaded; the first is the one on screen when recording began.</summary>
    public List<ReplayScene> Scenes { get; } = new();

    public List<ReplayEvent> Events { get; } = new();
    public List<ReplayCheckpoint> Checkpoints { get; } = new();

    /// <summary>Physics steps the whole run took.</summary>
    public int TotalSteps
    {
        get
        {
            int n = 0;
            foreach (var s in Scenes) n += s.Steps;
            return n;
        }
    }

    internal static char KindLetter(PointerEventKind kind) => kind switch
    {
        PointerEventKind.Down => 'd',
        PointerEventKind.Move => 'm',
        _ => 'u',
    };
}
