using System.Numerics;
using Edgewise.Engine.Input;
using Edgewise.Engine.Physics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Settings;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Knives;

/// <summary>
/// The knife on the track: shows the tier in use with its trail colour, rises when a knife is set, drops
/// onto the track at the first touch, plays its finish animation at the end of the track, and bursts into
/// pieces when the run ends in a break.
/// </summary>
public sealed class KnifePrefabHelper : Component
{
    public Animator animator = null!;
    public Transform particleSpawnAnchor = null!;
    public ParticleEffect breakParticles = null!;
    public TrailRenderer trail = null!;

    /// <summary>How far the trail's emitter is pushed forward after the drop, world units.</summary>
    public float afterFallTrailOffset;

    public KnivesOrder knivesOrder = null!;

    /// <summary>The intact model of each tier, in catalogue order.</summary>
    public SceneObject[] knives = Array.Empty<SceneObject>();

    /// <summary>The broken pieces of each tier, each piece with a rigid body; hidden until a break.</summary>
    public SceneObject[] knivesBrokenParts = Array.Empty<SceneObject>();

    public string[] finishTriggerNames = Array.Empty<string>();
    public string[] fallTriggerNames = Array.Empty<string>();
    public string[] riseTriggerNames = Array.Empty<string>();

    public float breakExplosionForce;

    /// <summary>Seconds from the drop's start to its landing.</summary>
    public float fallTime;

    /// <summary>The drop has been played; never reset.</summary>
    public bool isFall;

    /// <summary>The tier shown.</summary>
    public int knifeIndex;

    private readonly List<Rigidbody> _pieces = new();
    private VibrationController _vibration = null!;

    // The drop's landing, kept as a timer stepped where a routine waiting for it would resume: the drop starts at
    // the level's first press, in play, where starting a routine would allocate.
    private bool _landing;
    private double _landsAt;
    private int _droppedFrame;

    protected override void Start()
    {
        _vibration = VibrationController.instance ?? throw LevelSingletons.Missing(this, nameof(VibrationController));
        // The pieces are gathered at a break, which is in play: room for the largest set is made here.
        for (int i = 0; i < knivesBrokenParts.Length; i++) knivesBrokenParts[i].GetComponentsInChildren(_pieces, includeInactive: true);
        _pieces.Clear();
    }

    protected override void Update()
    {
        var clock = Runtime.Clock;
        // Not in the frame of the drop, and once its time has passed: as a wait of fallTime seconds would end.
        if (_landing && clock.FrameCount > _droppedFrame && clock.ElapsedPrecise >= _landsAt)
        {
            _landing = false;
            Land();
        }
        // A tester's key: the finish animation on demand, only where debug controls are allowed.
        if (Application.DebugControls && Runtime.Input.GetKeyDown(Key.R)) PlayFinishAnimation();
    }

    /// <summary>Shows tier <paramref name="index"/>, colours the trail with it and plays its rise.</summary>
    public void SetKnife(int index)
    {
        knifeIndex = index;
        for (int j = 0; j < knives.Length; j++) knives[j].SetActive(j == index);
        var color = knivesOrder.data[index].trailColor;
        trail.startColor = color;
        trail.endColor = color;
        PlayRiseAnimation();
    }

    public void PlayRiseAnimation() => animator.SetTrigger(riseTriggerNames[knifeIndex]);

    /// <summary>The drop onto the track, once in the model's life; later starts of movement change nothing.</summary>
    public void PlayFallAnimation()
    {
        if (isFall) return;
        isFall = true;
        animator.SetTrigger(fallTriggerNames[knifeIndex]);
        trail.SceneObject.SetActive(true);
        var clock = Runtime.Clock;
        _landing = true;
        _landsAt = clock.ElapsedPrecise + fallTime;
        _droppedFrame = clock.FrameCount;
    }

    public void PlayFinishAnimation() => animator.SetTrigger(finishTriggerNames[knifeIndex]);

    /// <summary>Hides the intact knife and throws its pieces apart, each from its own random centre.</summary>
    public void BreakKnife()
    {
        breakParticles.Play();
        knives[knifeIndex].SetActive(false);
        var broken = knivesBrokenParts[knifeIndex];
        broken.SetActive(true);
        _pieces.Clear();
        broken.GetComponentsInChildren(_pieces);
        for (int i = 0; i < _pieces.Count; i++)
            _pieces[i].AddExplosionForce(breakExplosionForce, Transform.Position + InsideUnitSphere(), 100f, 0f, ForceMode.Force);
        _pieces.Clear();
    }

    private static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(SharedRandom.Range(-1f, 1f), SharedRandom.Range(-1f, 1f), SharedRandom.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    private void Land()
    {
        trail.Transform.Translate(new Vector3(0f, 0f, afterFallTrailOffset));
        _vibration.CooldownedVibration();
    }

    // Switched off with its object, the landing is dropped, as a routine's wait would be.
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) _landing = false;
    }
}
