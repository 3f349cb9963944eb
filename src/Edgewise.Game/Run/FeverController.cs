using Edgewise.Engine.Events;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;

namespace Edgewise.Game.Run;

/// <summary>The fever gauge of the level; the knife runs fast and passes traps while fever is on.</summary>
public sealed class FeverController : Component
{
    public static FeverController? instance;

    public bool isFever;

    public GameEvent OnFeverStart = new();
    public GameEvent OnFeverEnd = new();

    [StaticReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;
}
