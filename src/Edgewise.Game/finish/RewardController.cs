using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Progress;
using Edgewise.Game.Settings;
using Edgewise.Game.Track;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Finish;

/// <summary>The result screen: the knife hands it a win when it comes to rest in the money zone.</summary>
public sealed class RewardController : Component
{
    public static RewardController? instance;

    public FinishReward finishReward = null!;
    public SmoothText? rewardLabel;

    /// <summary>The result panel; hidden when the screen starts, shown by every result.</summary>
    public SceneObject hidablePanel = null!;
    public SceneObject? winText;
    public ProgressShower? progressBar;

    public bool isLose;

    /// <summary>The coins the claim will credit.</summary>
    public float currency;

    [StaticReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake() => instance = this;

    protected override void Start() => hidablePanel.SetActive(false);

    /// <summary>Shows a win with the reward for the level just played.</summary>
    public void ShowWin()
    {
        isLose = false;
        currency = finishReward.GetReward(SaveLoadManager.data.currentLevel);
        Show();
        winText?.SetActive(true);
        GlobalEventController.LevelWin();
    }

    /// <summary>Slides the progress bar away.</summary>
    public void HideProgressAndRestart()
    {
        progressBar?.Hide();
    }

    private void Show()
    {
        hidablePanel.SetActive(true);
        rewardLabel?.SetValue(currency, false);
        HideProgressAndRestart();
    }
}
