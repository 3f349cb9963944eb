using Edgewise.Engine.Events;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Engine.Timing;
using Edgewise.Game.Settings;

namespace Edgewise.Game.Run;

/// <summary>
/// The fever gauge of the level. Every object cut through fills it a step; a full gauge starts fever (the knife
/// runs fast and passes traps) until the gauge has drained. Outside fever it drains except while the knife is
/// moving through an object.
/// </summary>
public sealed class FeverController : Component
{
    public static FeverController? instance;

    /// <summary>Fevers started since the program started; the desktop's report shows it.</summary>
    public static int fevers;

    /// <summary>The gauge's front image; its fill shows <see cref="feverValue"/>.</summary>
    public Image? frontText;

    /// <summary>The flame shown on the gauge only during fever.</summary>
    public SceneObject? fireSpine;

    public PlayerSpeed playerSpeed = null!;

    public bool isFever;

    public GameEvent OnFeverStart = new();
    public GameEvent OnFeverEnd = new();

    /// <summary>The gauge, 0..1.</summary>
    public float feverValue;

    /// <summary>An object is being cut, so the gauge holds still while the knife moves.</summary>
    public bool notFall;

    private Action<SlicedObject>? _startSlice;
    private Action<SlicedObject>? _growth;
    private SliceController _slicing = null!;

    [StaticReset]
    private static void ResetStatics()
    {
        instance = null;
        fevers = 0;
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        if (playerSpeed == null) throw new InvalidOperationException($"FeverController on \"{Transform.Path}\" has no playerSpeed");
        var slicing = SliceController.instance ?? throw LevelSingletons.Missing(this, nameof(SliceController));
        _slicing = slicing;
        _startSlice = StartSlice;
        _growth = Growth;
        slicing.OnStartSliceObject.AddListener(_startSlice);
        slicing.OnEndSliceObject.AddListener(_growth);
        fireSpine?.SetActive(false);
        if (frontText != null) frontText.FillAmount = feverValue;
    }

    public void StartSlice(SlicedObject sliced) => notFall = true;

    /// <summary>An object has been cut through: the gauge grows a step, except during fever.</summary>
    public void Growth(SlicedObject sliced)
    {
        notFall = false;
        if (isFever) return;
        feverValue = Math.Clamp(feverValue + playerSpeed.feverGrowth, 0f, 1f);
    }

    // The gauge moves per physics step, as the knife does: read per frame it would fall by a different sum of
    // frame times at each frame rate, and fever would start a step early or late, so a run would not repeat.
    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (feverValue >= 1f)
        {
            isFever = true;
            fevers++;
            fireSpine?.SetActive(true);
            Runtime.FindSystem<Platform.SoundService>()?.Play(Platform.SoundService.Fever);
            OnFeverStart.Invoke();
        }

        if (isFever) feverValue -= playerSpeed.feverActiveFall * dt;
        else if (!notFall || KnifeSpeed() == 0f) feverValue -= playerSpeed.feverFall * dt;

        if (isFever && feverValue <= 0f)
        {
            isFever = false;
            fireSpine?.SetActive(false);
            OnFeverEnd.Invoke();
        }

        feverValue = Math.Clamp(feverValue, 0f, 1f);
    }

    protected override void Update()
    {
        if (frontText != null) frontText.FillAmount = feverValue;
    }

    private float KnifeSpeed() => _slicing.GetSlicer().GetCurrentSpeed();
}
