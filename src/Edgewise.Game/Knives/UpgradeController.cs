using Edgewise.Engine.Content;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Progress;
using Edgewise.Game.Settings;
using Edgewise.Game.Track;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Knives;

/// <summary>The upgrade panel: buys sharpness levels and shows the price, the level and the knife in use.</summary>
public sealed class UpgradeController : Component, IContentLoaded
{
    public static UpgradeController? instance;

    public SlicerUpdatePrice updatePrice = null!;

    /// <summary>Laid over the upgrade button while the upgrade is too dear.</summary>
    public SceneObject upgradeButtonCover = null!;

    /// <summary>A fading overlay hidden together with the panel.</summary>
    public SceneObject? fadePanel;
    public CustomButton upgradeButton = null!;
    public SmoothText priceLabel = null!;

    /// <summary>Two values: the saved sharpness level and the knife in use as the player counts it.</summary>
    public SmoothText upgradeLevelLabel = null!;
    public Image? knifeIcon;
    public Text? knifeName;

    /// <summary>The level's progress bar, slid back in when the panel hides.</summary>
    public ProgressShower? progressBar;

    private Action? _checkCurrency;

    [StaticReset]
    private static void ResetStatics() => instance = null;

    void IContentLoaded.OnContentLoaded()
    {
        if (updatePrice == null) throw new ContentProblem("updatePrice is not set");
        if (upgradeButtonCover == null) throw new ContentProblem("upgradeButtonCover is not set");
        if (upgradeButton == null) throw new ContentProblem("upgradeButton is not set");
        if (priceLabel == null) throw new ContentProblem("priceLabel is not set");
        if (upgradeLevelLabel == null) throw new ContentProblem("upgradeLevelLabel is not set");
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (_checkCurrency != null) LevelController.instance?.OnChangeCurrency.RemoveListener(_checkCurrency);
    }

    protected override void Start()
    {
        CheckCurrency(true);
        _checkCurrency = CheckCurrency;
        var level = LevelController.instance ?? throw new InvalidOperationException("the upgrade panel needs a LevelController in its level");
        level.OnChangeCurrency.AddListener(_checkCurrency);
    }

    /// <summary>The upgrade button: one sharpness level more, paid and stored as one record.</summary>
    public void Upgrade()
    {
        int price = updatePrice.GetUpgradePrice();
        var record = SaveLoadManager.data;
        record.slicerLevel += 1;
        var level = LevelController.instance ?? throw new InvalidOperationException("upgrading needs a LevelController in the level");
        if (level.SpendCurrency(price, record))
            (VibrationController.instance ?? throw new InvalidOperationException("the upgrade panel needs a VibrationController in its level")).Vibrate();
        CheckCurrency(false);
    }

    public void CheckCurrency() => CheckCurrency(false);

    /// <summary>Brings the panel up to date with the saved record; <paramref name="init"/> makes the labels jump instead of count.</summary>
    public void CheckCurrency(bool init)
    {
        // Read in place: a copy of the record would copy its inventory at every coin the money zone pays.
        ref readonly var record = ref SaveLoadManager.Current;
        int price = updatePrice.GetUpgradePrice(record.slicerLevel);
        priceLabel.SetValue(price, init);
        upgradeLevelLabel.SetValue(init, record.slicerLevel, record.currentKnifeTier + 1);
        upgradeButtonCover.SetActive(record.currency < price);
        upgradeButton.IsEnabled = record.currency >= price;
    }

    public void CheckTierLabel()
    {
        ref readonly var record = ref SaveLoadManager.Current;
        upgradeLevelLabel.SetValue(false, record.slicerLevel, record.currentKnifeTier + 1);
    }

    public void SetKnifeIcon(KnifeParameter knife)
    {
        if (knifeIcon != null) knifeIcon.sprite = knife.outline;
        if (knifeName != null) knifeName.text = knife.name;
    }

    /// <summary>Takes the panel and its overlay away and brings the progress bar back.</summary>
    public void Hide()
    {
        SceneObject.SetActive(false);
        fadePanel?.SetActive(false);
        progressBar?.Show();
    }
}
