using Edgewise.Engine.Events;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Tweens;
using Edgewise.Game.Track;

namespace Edgewise.Game.Finish;

/// <summary>
/// Watches the knife's distance for the finish line, the end of the money zone and the end of the track,
/// and stages what happens there: the camera turn, fireworks, the knife's finish animation and the camera's
/// last move. Racing, then past the finish line, then finished; there is no way back.
/// </summary>
public sealed partial class FinishChecker : Component
{
    public static FinishChecker? instance;

    /// <summary>The knife runner whose distance the finish watches.</summary>
    public IFinishRunner slicer = null!;

    /// <summary>The hold control, hidden at the end of the track.</summary>
    public SceneObject? touchButton;
    public SimpleFollower cameraMoveScript = null!;

    /// <summary>Where the camera rig ends up at the end of the track.</summary>
    public SceneObject finishCameraPosition = null!;

    /// <summary>What the camera rig follows, and turns to, past the finish line.</summary>
    public SceneObject finishLineCameraHolder = null!;
    public float endCameraMoveTime;
    public float finishLineCameraMoveTime;
    public ParticleEffect[] endFireworks = Array.Empty<ParticleEffect>();
    public ParticleEffect[] finishLineFireworks = Array.Empty<ParticleEffect>();

    /// <summary>Volleys of one firework run.</summary>
    public int fireworkShotNumber;
    public float fireworkStartDelay;
    public float fireworkShotDelay;

    public GameEvent OnShowEndScreen = new();
    public GameEvent onCrossFinishLine = new();
    public GameEvent onFinish = new();
    public GameEvent onEndMoneySlice = new();

    public float previousValue;

    // One counter for the whole component: a run started while another runs resets it for both.
    public float currentFireworkShotNumber;

    public bool isCrossFinishLine;

    private Action<float>? _finishCheck;
    private SplineHandler _track = null!;

    [StaticReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        _track = SplineHandler.instance ?? throw LevelSingletons.Missing(this, nameof(SplineHandler));
        _finishCheck = FinishCheck;
        slicer.Mover.OnPositionChange.AddListener(_finishCheck);
    }

    /// <summary>Hands the end-of-track staging over to the result screen. Bound in content.</summary>
    public void ShowFinishScreen() => OnShowEndScreen.Invoke();

    /// <summary>A firework run over the finish-line fireworks, without an initial wait. Bound in content.</summary>
    public void FinishLineFireworkLauch() => StartFireworkRun(0f, finishLineFireworks);

    private void FinishCheck(float value)
    {
        if (!isCrossFinishLine && value >= FinishMoneyController.finishLinePosition) FinishLine();
        if (isCrossFinishLine && value >= _track.fullSplineLength) TrackFinish();
        float end = FinishMoneyController.finishMoneyEndPosition;
        if (value >= end && previousValue <= end) onEndMoneySlice.Invoke();
        previousValue = value;
    }

    private void FinishLine()
    {
        isCrossFinishLine = true;
        RewardController.instance?.HideProgressAndRestart();
        slicer.CrossFinishLine();
        var holder = finishLineCameraHolder.Transform;
        cameraMoveScript.SetNewTarget(holder);
        cameraMoveScript.Transform.DoRotate(holder.EulerAngles, finishLineCameraMoveTime).SetEase(Ease.InOutSine).SetLink(cameraMoveScript);
        onCrossFinishLine.Invoke();
    }

    private void TrackFinish()
    {
        touchButton?.SetActive(false);
        if (!slicer.IsMoving) slicer.StartMove();
        StartFireworkRun(fireworkStartDelay, endFireworks);
        slicer.GetCurrentKnife().PlayFinishAnimation();
        if (_finishCheck != null) slicer.Mover.OnPositionChange.RemoveListener(_finishCheck);
        cameraMoveScript.Enabled = false;
        var rig = cameraMoveScript.Transform;
        var goal = finishCameraPosition.Transform;
        rig.DoMove(goal.Position, endCameraMoveTime).SetEase(Ease.InOutSine).SetLink(cameraMoveScript);
        rig.DoRotate(goal.EulerAngles, endCameraMoveTime).SetEase(Ease.InOutSine).SetLink(cameraMoveScript);
        onFinish.Invoke();
    }
}
