using Edgewise.Engine.Hosting;

namespace Edgewise.Game.Platform;

/// <summary>
/// The running game's way to the device's haptics. The host picks the device at start-up
/// (<c>runtime.GetSystem&lt;HapticsService&gt;().Device = ...</c>); without one, ticks are only counted.
/// </summary>
public sealed class HapticsService : EngineSystem
{
    public IHaptics? Device { get; set; }

    /// <summary>False once haptics were switched off; ticks asked for meanwhile are not played.</summary>
    public bool Active { get; private set; } = true;

    /// <summary>Selection ticks played since the game started.</summary>
    public int SelectionCount { get; private set; }

    public void PlaySelection()
    {
        if (!Active) return;
        SelectionCount++;
        Device?.PlaySelection();
    }

    public void SetActive(bool active)
    {
        Active = active;
        Device?.SetActive(active);
    }
}
