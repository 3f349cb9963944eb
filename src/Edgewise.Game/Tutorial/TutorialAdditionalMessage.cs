using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Finish;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Tutorial;

/// <summary>
/// The two one-time hints, each shown at most once per saved game: opening the shop again during the tutorial,
/// and the first crossing of the finish line. The knife hides a shown hint at once when its run ends on the way
/// to the win screen.
/// </summary>
public sealed class TutorialAdditionalMessage : Component
{
    public static TutorialAdditionalMessage? instance;

    public string secondOpenMergeMessage = "";
    public string firstCrossFinishLineMessage = "";
    public MessageShower messageShower = null!;

    /// <summary>Seconds of game time a hint stays before it is hidden.</summary>
    public float messageDelay = 2f;

    /// <summary>A hint is showing; cleared by an instant hide.</summary>
    public bool isShowMessage;

    private Action? _onCrossFinishLine;
    private Action? _hideAtOnce;

    [StaticReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    // The hints sit above the run: they listen for the knife coming to rest and for the finish line, rather than
    // those calling them.
    protected override void Start()
    {
        var slicing = SliceController.instance ?? throw LevelSingletons.Missing(this, nameof(SliceController));
        _hideAtOnce = InstantlyHideMessage;
        slicing.GetSlicer().OnFalseDead.AddListener(_hideAtOnce);
        // A scene without a finish line has no first crossing to hint at.
        if (FinishChecker.instance is { } finish)
        {
            _onCrossFinishLine = TryShowFirstCrossFinishLineMessage;
            finish.onCrossFinishLine.AddListener(_onCrossFinishLine);
        }
    }

    protected override void OnDestroy()
    {
        if (_onCrossFinishLine != null) FinishChecker.instance?.onCrossFinishLine.RemoveListener(_onCrossFinishLine);
        if (instance == this) instance = null;
    }

    public void TryShowSecondOpenMergeMessage()
    {
        if (SaveLoadManager.Current.secondOpenMerge) return;
        var record = SaveLoadManager.Current;
        // Saved before anything shows, so a hint is never offered twice, even if it was never seen.
        record.secondOpenMerge = true;
        SaveLoadManager.SaveGeneralData(record);
        Show(secondOpenMergeMessage);
    }

    public void TryShowFirstCrossFinishLineMessage()
    {
        if (SaveLoadManager.Current.firstCrossFinishLine) return;
        var record = SaveLoadManager.Current;
        record.firstCrossFinishLine = true;
        SaveLoadManager.SaveGeneralData(record);
        Show(firstCrossFinishLineMessage);
    }

    public void InstantlyHideMessage()
    {
        if (!isShowMessage) return;
        isShowMessage = false;
        messageShower.HideMessage();
    }

    // Each hint shown hides itself messageDelay seconds of game time later: kept as timers stepped at the frames
    // and times a routine would resume (never in the frame it started, once the clock has reached the end), in the
    // order they started, because a routine makes its body and its wait anew for every hint.
    private struct PendingHide
    {
        public double At;
        public int FromFrame;
    }

    private readonly List<PendingHide> _pendingHides = new(2);

    private void Show(string message)
    {
        messageShower.ShowMessage(message);
        isShowMessage = true;
        var clock = Runtime.Clock;
        _pendingHides.Add(new PendingHide { At = clock.ElapsedPrecise + messageDelay, FromFrame = clock.FrameCount });
    }

    protected override void Update()
    {
        if (_pendingHides.Count == 0) return;
        var clock = Runtime.Clock;
        int count = _pendingHides.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var hide = _pendingHides[i];
            if (hide.FromFrame < clock.FrameCount && clock.ElapsedPrecise >= hide.At)
            {
                // The flag stays: only an instant hide clears it.
                messageShower.HideMessage();
                continue;
            }
            _pendingHides[kept++] = hide;
        }
        _pendingHides.RemoveRange(kept, count - kept);
    }

    // Switched off with its object, a pending hide is dropped, as a routine would be.
    protected override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) _pendingHides.Clear();
    }
}
