using Edgewise.Engine.Events;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Obstacles;
using Edgewise.Game.Progress;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Run;

/// <summary>
/// The level's slicing: it gathers every sliceable object below it, turns each move of the knife into the
/// start, progress and end of their cuts, hands the knife the toughness in its way, and runs one shared
/// cutting effect per effect template under the knife.
/// </summary>
public sealed partial class SliceController : Component
{
    public static SliceController? instance;

    /// <summary>Objects cut through since the program started; the desktop's report shows it.</summary>
    public static int objectsCut;

    public Slicer slicer = null!;

    /// <summary>Raised once while starting, after the obstacle sets unpacked and before the objects are gathered.</summary>
    public GameEvent OnSlicingObjectInit = new();

    public GameEvent<SlicedObject> OnStartSliceObject = new();
    public GameEvent<SlicedObject> OnEndSliceObject = new();
    public GameEvent<SlicedObject> OnSlicingObject = new();

    /// <summary>Every sliceable object of the level, by where its cut starts; cut ones stay and are skipped.</summary>
    public List<SlicedObject> cuttedObjects = new();

    /// <summary>Objects whose cut has started and not yet ended, in order of start.</summary>
    public List<SlicedObject> currentCuttedObjects = new();

    private readonly List<ObstacleSetHandler> _sets = new();
    private Action<float>? _onPosition;
    private Action? _onStartMove;
    private Action? _onEndMove;

    [StaticReset]
    private static void ResetStatics()
    {
        instance = null;
        objectsCut = 0;
    }

    public Slicer GetSlicer() => slicer;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        _sets.Clear();
        SceneObject.GetComponentsInChildren(_sets);
        // The level's own draws, seeded with the saved level number, so one level always gets the same
        // obstacles; the sets unpack in hierarchy order from this one generator.
        var draws = new KnuthRandom(SaveLoadManager.Current.currentLevel);
        for (int i = 0; i < _sets.Count; i++) _sets[i].Unpack(draws);
        _sets.Clear();

        cuttedObjects = new List<SlicedObject>();
        OnSlicingObjectInit.Invoke();
        SceneObject.GetComponentsInChildren(cuttedObjects);
        cuttedObjects.Sort(CompareStarts);

        _onPosition = OnCutterPositionChange;
        _onStartMove = OnStartMove;
        _onEndMove = OnEndMove;
        slicer.mover.OnPositionChange.AddListener(_onPosition);
        slicer.OnStartMove.AddListener(_onStartMove);
        slicer.OnEndMove.AddListener(_onEndMove);

        currentCuttedObjects = new List<SlicedObject>(cuttedObjects.Count);
        PrepareEffects();
        // Everything a cut will show, shown once together and hidden again, so it all wakes now and no
        // list in the engine has to grow when the pieces fly mid-run.
        for (int i = 0; i < cuttedObjects.Count; i++) cuttedObjects[i].sliceVisualiser.Prewarm(true);
        for (int i = 0; i < cuttedObjects.Count; i++) cuttedObjects[i].sliceVisualiser.Prewarm(false);
    }

    // Never answers "equal": objects starting at the same distance keep no particular order.
    private static int CompareStarts(SlicedObject a, SlicedObject b) => a.sliceStart < b.sliceStart ? -1 : 1;

    /// <summary>The knife moved to <paramref name="distance"/>: every object's cut follows, and the knife gets the toughest in its way.</summary>
    public void OnCutterPositionChange(float distance)
    {
        float toughest = 0f;
        var vibration = VibrationController.instance;
        for (int i = 0; i < cuttedObjects.Count; i++)
        {
            var o = cuttedObjects[i];
            if (distance < o.sliceStart || o.isSliced) continue;
            if (o.toughness > toughest) toughest = o.toughness;
            vibration?.CooldownedVibration();
            if (distance >= o.sliceEnd)
            {
                OnEndSliceObject.Invoke(o);
                o.SetSlicingValue(1f, slicer);
                int at = IndexOfCurrent(o);
                if (at >= 0) currentCuttedObjects.RemoveAt(at);
                OnEndSlice(o);
                objectsCut++;
                Runtime.FindSystem<Platform.SoundService>()?.Play(o.cutSound);
                o.OnEndSlice.Invoke();
                continue;
            }
            if (IndexOfCurrent(o) < 0)
            {
                currentCuttedObjects.Add(o);
                OnStartSliceObject.Invoke(o);
                OnStartSlice(o);
            }
            OnSlicingObject.Invoke(o);
            o.SetSlicingValue((distance - o.sliceStart) / o.GetCutLength(), slicer);
        }
        slicer.currentToughness = toughest;
    }

    // By reference: the list's own search would make the type's default equality comparer at the first cut.
    private int IndexOfCurrent(SlicedObject o)
    {
        for (int i = 0; i < currentCuttedObjects.Count; i++)
            if (ReferenceEquals(currentCuttedObjects[i], o)) return i;
        return -1;
    }
}
