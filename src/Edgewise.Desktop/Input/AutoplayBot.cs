using System.Numerics;
using Edgewise.Engine.Hosting;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Autoplay;
using Edgewise.Game.Run;
using Edgewise.Game.Sdk;

namespace Edgewise.Desktop.Input;

/// <summary>
/// The autoplay bot's head: it holds the hold control, letting go in time for the traps it has watched (see
/// <see cref="TrapWatch"/>; in fever it holds on), and taps the claim button once the result screen has been up a
/// while, so a run goes on from level to level by itself. Asked for consent, it answers "No, thanks": a bot never says yes
/// on a player's behalf, and declining still lets the whole game be played. It reads the game as a player would
/// see it and plays only through the same finger.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>The claim button carries this tag; the bot taps it.</summary>
    public const string ClaimTag = "Claim";

    /// <summary>Seconds the result screen stays up before the bot claims, so the reward can count up.</summary>
    public const float ClaimDelay = 2.2f;

    /// <summary>Where the consent screen keeps its "No, thanks" button.</summary>
    public const string DeclinePath = "Dim/Card/Decline";

    private readonly TrapWatch _traps = new();
    private object? _scene;
    private float _claimSeen;

    public BotIntent Decide(EngineRuntime runtime, float dt, Func<SceneObject, Vector2?> screenCentreOf)
    {
        var scene = runtime.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _scene)) Gather(scene, runtime.Clock.FixedDeltaTime);
        else _traps.Observe(runtime.Clock.PendingSteps);

        if (ConsentDecline(runtime) is { } decline)
            return new BotIntent(false, screenCentreOf(decline));

        var claim = HoldControlLocator.FindTagged(runtime, ClaimTag);
        if (claim != null)
        {
            _claimSeen += dt;
            if (_claimSeen >= ClaimDelay && screenCentreOf(claim) is { } at) return new BotIntent(false, at);
            return new BotIntent(false, null);
        }
        _claimSeen = 0f;
        var slicer = scene.FindComponent<Slicer>();
        if (slicer == null || slicer.isCrossFinishLine) return BotIntent.HoldOn;
        return new BotIntent(_traps.ShouldHold(slicer), null);
    }

    /// <summary>For a knife meant to lose: hold on when that runs it into a trap (see <see cref="TrapWatch.ShouldHoldToLose"/>).</summary>
    public BotIntent LoseIntent(EngineRuntime runtime)
    {
        var slicer = runtime.Scenes.ActiveScene.FindComponent<Slicer>();
        return slicer == null ? BotIntent.HoldOn : new BotIntent(_traps.ShouldHoldToLose(slicer), null);
    }

    // The consent screen lives with the SDK, which outlives scene loads; it asks until it has an answer.
    private static SceneObject? ConsentDecline(EngineRuntime runtime)
    {
        var scenes = runtime.Scenes;
        var screen = scenes.PersistentScene.FindComponent<GDPR_screen_handler>() ?? scenes.ActiveScene.FindComponent<GDPR_screen_handler>();
        if (screen == null || !screen.IsActiveAndEnabled || screen.m_currentConsent != ConsentValue.none) return null;
        return screen.Transform.Find(DeclinePath)?.SceneObject;
    }

    private void Gather(Scene scene, float fixedStep)
    {
        _scene = scene;
        _traps.Gather(scene, fixedStep);
    }
}
