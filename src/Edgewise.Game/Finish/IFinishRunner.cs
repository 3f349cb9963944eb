using Edgewise.Engine.Events;
using Edgewise.Game.Knives;
using Edgewise.Game.Track;

namespace Edgewise.Game.Finish;

/// <summary>
/// The knife runner as the finish sees it: its mover to watch, the hold to read and press, the line crossing
/// to announce, and its rest in the money zone. The knife runner implements it, so the finish needs nothing
/// from the run itself.
/// </summary>
public interface IFinishRunner
{
    /// <summary>What moves the knife along the track; its distance changes are what the finish watches.</summary>
    SplineMover Mover { get; }

    /// <summary>The knife is moving on: held before the line, running by itself after it.</summary>
    bool IsMoving { get; }

    /// <summary>Raised when the knife comes to rest in the money zone.</summary>
    GameEvent RestedInZone { get; }

    KnifePrefabHelper GetCurrentKnife();

    void StartMove();

    void CrossFinishLine();
}
