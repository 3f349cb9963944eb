using Edgewise.Engine.Events;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Routines;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Timing;
using Edgewise.Game.Finish;
using Edgewise.Game.Knives;
using Edgewise.Game.Obstacles;
using Edgewise.Game.Progress;
using Edgewise.Game.Settings;
using Edgewise.Game.Track;

namespace Edgewise.Game.Run;

/// <summary>
/// The knife runner on the carrier: each physics step it works out the knife's speed and moves it along
/// the track. Before the finish line the knife runs while held, slowed by what is tougher than it and fast
/// in fever; after it the knife coasts through the money zone by itself until it is too slow to go on.
/// </summary>
public sealed class Slicer : Component, IKnifeHolder, IFinishRunner
{
    public const string TrapTag = "Trap";

    public PlayerSpeed playerSpeed = null!;
    public KnifePrefabHelper currentKnife = null!;

    /// <summary>World units per second, from the last physics step.</summary>
    public float currentSpeed;

    public float sharpness;

    /// <summary>Seconds between the knife's end and the result screen, for a win as well as a loss.</summary>
    public float loseScreenDelay;

    public ParticleEffect? fireEffect;

    public GameEvent OnDead = new();
    public GameEvent OnFalseDead = new();

    /// <summary>Toughness of the toughest object being cut at the current distance; 0 when nothing is.</summary>
    public float currentToughness;

    public Transform particleSpawnerAnchor = null!;

    public SplineMover mover = null!;

    /// <summary>The player is holding.</summary>
    public bool isMove;

    public bool isCrossFinishLine;

    public GameEvent OnStartMove = new();
    public GameEvent OnEndMove = new();

    /// <summary>The run is over: killed, or come to rest in the money zone.</summary>
    public bool isDead;

    private Action? _startFire;
    private Action? _showLose;
    private Action? _showWin;
    private Action? _result;
    private float _untilResult;
    private Action? _endFire;

    // The level's singletons the knife calls, found when it starts.
    private FeverController _fever = null!;
    private RewardController _reward = null!;

    public float GetCurrentSpeed() => currentSpeed;

    public KnifePrefabHelper GetCurrentKnife() => currentKnife;

    SplineMover IFinishRunner.Mover => mover;

    bool IFinishRunner.IsMoving => isMove;

    GameEvent IFinishRunner.RestedInZone => OnFalseDead;

    protected override void Awake()
    {
        mover = GetComponent<SplineMover>() ?? throw new InvalidOperationException($"Slicer on \"{SceneObject.Transform.Path}\" needs a SplineMover on its object");
        particleSpawnerAnchor = currentKnife.particleSpawnAnchor;
        fireEffect?.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        // A level that lacks one fails here, naming it, rather than deep in the run or the money zone.
        _fever = FeverController.instance ?? throw LevelSingletons.Missing(this, nameof(FeverController));
        _reward = RewardController.instance ?? throw LevelSingletons.Missing(this, nameof(RewardController));
        // The knife in use is the saved one from the first frame on; SetKnife also takes the sharpness.
        SetKnife(SaveLoadManager.Current.currentKnifeTier);
        _startFire = StartFire;
        _showLose = OnDead.Invoke;
        _showWin = _reward.ShowWin;
        _endFire = EndFire;
        _fever.OnFeverStart.AddListener(_startFire);
        _fever.OnFeverEnd.AddListener(_endFire);
    }

    protected override void FixedUpdate()
    {
        CountToResult();
        currentSpeed = CalculateSpeed();
        if (currentSpeed != 0f) mover.AddDistancePosition(currentSpeed * Time.FixedDeltaTime);
    }

    /// <summary>The knife's speed for this physics step, world units per second.</summary>
    public float CalculateSpeed()
    {
        if (isDead) return 0f;
        var s = playerSpeed;
        if (isCrossFinishLine)
        {
            float t = isMove ? 1f : s.finishTouchlessSpeedMultiplayer;
            float p = mover.distancePosition;
            float start = FinishMoneyController.finishMoneyStartPosition;
            float end = FinishMoneyController.finishMoneyEndPosition;
            if (p < start || p > end) return s.finishMaxSpeed * t;
            float x = (p - start) / FinishMoneyController.finishMoneyLength;
            float effective = sharpness * (isMove ? 1f : s.finishTouchlessSharpnessMultiplayer);
            float v = s.GetSpeedMultyplayer(effective, x) * s.finishMaxSpeed * t;
            if (v < s.finishMinSpeed)
            {
                FalseDead();
                return 0f;
            }
            return v;
        }
        if (!isMove) return 0f;
        if (_fever.isFever) return s.feverSpeed;
        if (sharpness < currentToughness)
            return MathF.Max(s.minSpeed, s.standartSpeed * (1f - s.speedReduction * (currentToughness - sharpness)));
        return s.standartSpeed;
    }

    /// <summary>The hold control was pressed. Bound in content; the end of the track calls it too.</summary>
    public void StartMove()
    {
        if (isDead) return;
        isMove = true;
        currentKnife.PlayFallAnimation();
        if (!isCrossFinishLine) OnStartMove.Invoke();
    }

    /// <summary>The hold control was released. Bound in content.</summary>
    public void EndMove()
    {
        if (isDead) return;
        isMove = false;
        if (!isCrossFinishLine) OnEndMove.Invoke();
    }

    /// <summary>The finish line was crossed: the knife runs on by itself, burning, whatever fever does.</summary>
    public void CrossFinishLine()
    {
        isCrossFinishLine = true;
        if (_startFire != null) _fever.OnFeverStart.RemoveListener(_startFire);
        if (_endFire != null) _fever.OnFeverEnd.RemoveListener(_endFire);
        OnStartMove.Invoke();
        StartFire();
    }

    /// <summary>Shows tier <paramref name="index"/> and takes the sharpness from the saved record again.</summary>
    public void SetKnife(int index)
    {
        currentKnife.SetKnife(index);
        CheckLevelUpgrade();
    }

    /// <summary>Sharpness from the saved record: sharpness level plus the tier in use plus one.</summary>
    public void CheckLevelUpgrade()
    {
        ref readonly var data = ref SaveLoadManager.Current;
        sharpness = data.slicerLevel + data.currentKnifeTier + 1;
    }

    public void StartFire() => fireEffect?.SceneObject.SetActive(true);

    public void EndFire() => fireEffect?.SceneObject.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(TrapTag) || isDead) return;
        if (!_fever.isFever)
        {
            Dead();
            return;
        }
        var trap = other.GetComponent<BreakableTrap>();
        if (trap == null) return;
        float d = currentSpeed > 0f ? 1f : -1f;
        float r = SharedRandom.Value > 0.5f ? 1f : -1f;
        var t = Transform;
        trap.Break(t.Position, t.Forward * d + t.Up + t.Right * r);
    }

    private void Dead()
    {
        OnEndMove.Invoke();
        isDead = true;
        EndFire();
        currentKnife.BreakKnife();
        Runtime.FindSystem<Platform.SoundService>()?.Play(Platform.SoundService.KnifeBreak);
        AfterDelay(_showLose!);
    }

    private void FalseDead()
    {
        OnEndMove.Invoke();
        OnFalseDead.Invoke();
        isDead = true;
        EndFire();
        currentKnife.BreakKnife();
        AfterDelay(_showWin!);
    }

    // The result screen follows by the physics step rather than a routine's frame, so it comes (and the record
    // changes) at the same step at any frame rate and a replay repeats it.
    private void AfterDelay(Action then)
    {
        _untilResult = loseScreenDelay;
        _result = then;
    }

    private void CountToResult()
    {
        if (_result == null) return;
        _untilResult -= Time.FixedDeltaTime;
        // A little slack, so a delay that is a whole number of steps is not pushed one step on by rounding.
        if (_untilResult > 1e-4f) return;
        var then = _result;
        _result = null;
        then();
    }
}
