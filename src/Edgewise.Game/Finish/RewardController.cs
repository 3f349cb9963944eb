using System.Globalization;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Rendering;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Progress;
using Edgewise.Game.Settings;
using Edgewise.Game.Track;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Finish;

/// <summary>
/// The result screen that closes every run: a win when the knife comes to rest past the finish line, a loss
/// when it broke on a trap. It shows the reward, and the claim credits it and loads the next level (win)
/// or the same one (loss).
/// </summary>
public sealed partial class RewardController : Component
{
    /// <summary>A result screen with this tag pays the tutorial's reward instead of the level's.</summary>
    public const string TutorialTag = "Tutorial";

    /// <summary>Fired on the screen's own animator whenever a result is shown.</summary>
    public const string OpenTrigger = "Open";

    public static RewardController? instance;

    public FinishReward finishReward = null!;
    public SmoothText? rewardLabel;

    /// <summary>The result panel; hidden when the screen starts, shown by every result.</summary>
    public SceneObject hidablePanel = null!;
    public SceneObject? winText;
    public SceneObject? loseText;
    public KnifeCard? knifeCard;
    public KnivesOrder knivesOrder = null!;

    /// <summary>The win line; its authored text is a format whose {0} is the level number.</summary>
    public Text? normalWin;

    /// <summary>The outline copy of the win line; it gets the same text.</summary>
    public Text? outlineWin;

    /// <summary>The loss line, a format with the level number as {0} like the win line.</summary>
    public Text? normalLose;
    public Text? outlineLose;

    public UIExplosion? explosion;
    public ProgressShower? progressBar;

    /// <summary>The knife card area of a win, shown when the catalogue gates its tiers by level.</summary>
    public SceneObject? winKnifeContent;

    /// <summary>The broken-knife area of a loss.</summary>
    public SceneObject? loseKnifeContent;
    public Image? brokenKnifeIcon;

    /// <summary>The knife's mover; how far it got scales the reward of a loss.</summary>
    public SplineMover? splineMover;
    public RestartButton? restartButton;

    /// <summary>A fading overlay that a win hides when the catalogue has no level gate.</summary>
    public SceneObject? fadePanel;

    /// <summary>Seconds from the start of the icon burst to the crediting.</summary>
    public float claimDelayStart;

    /// <summary>Seconds from the crediting to the level load.</summary>
    public float levelEndDelay;

    /// <summary>The screen's own animator, taken from its object when it wakes; none is fine.</summary>
    public Animator? animator;

    /// <summary>The reward has been claimed; later claims do nothing.</summary>
    public bool isClamed;

    public bool isLose;

    /// <summary>The coins the claim will credit.</summary>
    public float currency;

    // Kept from the wake so a second result still finds the {0} to fill in.
    private string _winFormat = "";
    private string _loseFormat = "";
    // The lines for the level being played, written when the screen starts (at the level's load): the result
    // appearing is part of play and builds no strings. Written again only if the level number changed since.
    private int _linesLevel = -1;
    private string _winLine = "";
    private string _loseLine = "";

    [StaticReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
        animator = GetComponent<Animator>();
        if (normalWin != null) _winFormat = normalWin.Value;
        if (normalLose != null) _loseFormat = normalLose.Value;
        // The tutorial's screen pays the player up to a fixed amount, so the coins it starts from are zero.
        // Only the record in memory changes; the next store by anyone carries it to the file.
        if (SceneObject.CompareTag(TutorialTag))
        {
            var data = SaveLoadManager.data;
            data.currency = 0;
            SaveLoadManager.data = data;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // Whatever the screen may show, woken now (shown once and hidden again, while the panel is still up), so
        // the result appearing in play wakes nothing new.
        Wake(winText);
        Wake(loseText);
        Wake(winKnifeContent);
        Wake(loseKnifeContent);
        hidablePanel.SetActive(false);
        PrepareLines(SaveLoadManager.Current.currentLevel);
    }

    private static void Wake(SceneObject? hidden)
    {
        if (hidden == null || hidden.ActiveSelf) return;
        hidden.SetActive(true);
        hidden.SetActive(false);
    }

    private void PrepareLines(int level)
    {
        if (level == _linesLevel) return;
        _linesLevel = level;
        _winLine = string.Format(CultureInfo.InvariantCulture, _winFormat, level);
        _loseLine = string.Format(CultureInfo.InvariantCulture, _loseFormat, level);
    }

    /// <summary>Shows a win with the reward for the level just played (the tutorial's own on a tutorial screen).</summary>
    public void ShowWin()
    {
        Runtime.FindSystem<Platform.SoundService>()?.Play(Platform.SoundService.Win);
        if (SceneObject.CompareTag(TutorialTag))
        {
            ShowWinTutorial();
            return;
        }
        ShowWinWith(finishReward.GetReward(SaveLoadManager.Current.currentLevel));
    }

    /// <summary>
    /// The tutorial's win: it tops the player's coins up to the tutorial reward, so the amount shown is that
    /// reward less what the player holds now.
    /// </summary>
    public void ShowWinTutorial() => ShowWinWith(finishReward.tutorialReward - SaveLoadManager.Current.currency);

    /// <summary>Shows a loss: a share of the win reward, scaled by how far along the track the knife got.</summary>
    public void ShowLose()
    {
        isLose = true;
        // Read from the record in memory without copying it; what was read then is what the screen shows.
        int level = SaveLoadManager.Current.currentLevel;
        int tier = SaveLoadManager.Current.currentKnifeTier;
        float progress = splineMover != null ? splineMover.GetProgress() : 0f;
        float reward = finishReward.loseMultiplayer * finishReward.GetReward(level) * progress;
        currency = MathF.Round(reward, MidpointRounding.ToEven);
        Show();
        loseText?.SetActive(true);
        PrepareLines(level);
        WriteLine(normalLose, outlineLose, _loseLine);
        loseKnifeContent?.SetActive(true);
        if (brokenKnifeIcon != null) brokenKnifeIcon.sprite = knivesOrder.data[tier].broken;
        GlobalEventController.LevelLose();
    }

    /// <summary>Slides the progress bar away and closes the restart button.</summary>
    public void HideProgressAndRestart()
    {
        progressBar?.Hide();
        restartButton?.Close();
    }

    private void ShowWinWith(float reward)
    {
        isLose = false;
        currency = reward;
        Show();
        winText?.SetActive(true);
        PrepareLines(SaveLoadManager.Current.currentLevel);
        WriteLine(normalWin, outlineWin, _winLine);
        if (knivesOrder.haveMaxLevel) winKnifeContent?.SetActive(true);
        else fadePanel?.SetActive(false);
        knifeCard?.StartFill();
        GlobalEventController.LevelWin();
    }

    private static void WriteLine(Text? normal, Text? outline, string line)
    {
        if (normal == null) return;
        normal.Value = line;
        if (outline != null) outline.Value = line;
    }

    private void Show()
    {
        hidablePanel.SetActive(true);
        rewardLabel?.SetValue(currency, false);
        animator?.SetTrigger(OpenTrigger);
        HideProgressAndRestart();
    }
}
