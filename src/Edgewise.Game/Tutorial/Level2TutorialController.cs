using Edgewise.Engine.Content;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Knives;
using Edgewise.Game.Progress;
using Edgewise.Game.Settings;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Tutorial;

/// <summary>
/// The second level's guided tour of the shop: the record is put back to its starting state when the scene
/// wakes, then each control the player presses moves the tour on: open the shop, buy two knives, merge them,
/// buy a sharpness upgrade. Each step has its message, its fingers and its input shields.
/// </summary>
// Starts before the shop panel, whose start may open the shop at once: the first message is queued first.
[RunOrder(-10)]
public sealed class Level2TutorialController : Component, IContentLoaded
{
    public SceneObject openButtonClickFinger = null!;
    public SceneObject buyButtonClickFinger = null!;
    public SceneObject sharpnessUpgradeClickFinger = null!;
    public MessageShower messageShower = null!;
    public Inventory inventory = null!;
    public MergeSpineController mergeSpineController = null!;
    public SceneObject inputButton = null!;
    public SceneObject holdText = null!;
    public SceneObject shieldTop = null!;
    public SceneObject shieldBottom = null!;
    public SceneObject shieldMiddle = null!;
    public SlidablePanel slidablePanel = null!;
    public TutorialAdditionalMessage additionalMessage = null!;
    public FinishReward finishReward = null!;
    public string[] messages = [];
    public int numberOfPurchasedKnives;

    /// <summary>
    /// The level number the tour teaches. Levels past the last scene reuse the level scenes, this one included;
    /// on any other level the tour keeps out of the way and the record is left alone.
    /// </summary>
    public int tutorialLevel = 2;

    /// <summary>The buy and upgrade buttons: the tour hears their presses after the shop has handled them.</summary>
    public CustomButton buyButton = null!;
    public CustomButton upgradeButton = null!;

    private Action? _onOpen;
    private Action? _onBuy;
    private Action? _onMerge;
    private Action? _onUpgrade;

    void IContentLoaded.OnContentLoaded()
    {
        // What the tour's own template holds; the level's controls are set by the scene and checked when it wakes.
        if (messages == null || messages.Length < 5) throw new ContentProblem("messages needs five entries, one per step of the tutorial");
        if (finishReward == null) throw new ContentProblem("finishReward is not set: the tutorial starts with its tutorialReward in coins");
        if (mergeSpineController == null) throw new ContentProblem("mergeSpineController is not set");
    }

    protected override void Awake()
    {
        RequireSceneParts();
        if (SaveLoadManager.Current.currentLevel != tutorialLevel)
        {
            // A later level on this scene: no tour, and the level's own controls are there from the start.
            inputButton.SetActive(true);
            holdText.SetActive(true);
            SceneObject.SetActive(false);
            return;
        }
        Reset();
        // Listeners added now come after the shop's own, which the scene bound at load: the buy handler asks
        // the inventory for the knives the same press has just bought.
        _onOpen = OnOpenButtonClick;
        _onBuy = OnBuyButtonClick;
        _onMerge = OnMergeEnd;
        _onUpgrade = OnSharpnessUpgrade;
        slidablePanel.openButton.GetComponent<CustomButton>()!.PointerClick.AddListener(_onOpen);
        buyButton.PointerClick.AddListener(_onBuy);
        upgradeButton.PointerClick.AddListener(_onUpgrade);
        inventory.OnMergeEnd.AddListener(_onMerge);
    }

    protected override void Start() => messageShower.ShowMessage(messages[0]);

    private void RequireSceneParts()
    {
        string? missing =
            slidablePanel == null ? "slidablePanel" : buyButton == null ? "buyButton" : upgradeButton == null ? "upgradeButton" :
            inventory == null ? "inventory" : messageShower == null ? "messageShower" : additionalMessage == null ? "additionalMessage" :
            inputButton == null ? "inputButton" : holdText == null ? "holdText" : null;
        if (missing != null) throw new InvalidOperationException($"the tutorial on \"{SceneObject}\" has no {missing}; the level scene sets it");
    }

    /// <summary>Coins to the tutorial's reward, sharpness 1, no knives; the rest of the record is kept.</summary>
    private void Reset()
    {
        var record = SaveLoadManager.data;
        record.currency = (int)finishReward.tutorialReward;
        record.slicerLevel = 1;
        record.purchasedKnives = 0;
        record.inventory = new int[JsonGeneralData.InventorySize];
        Array.Fill(record.inventory, -1);
        SaveLoadManager.SaveGeneralData(record);
    }

    public void OnOpenButtonClick()
    {
        if (numberOfPurchasedKnives != 0)
        {
            additionalMessage.TryShowSecondOpenMergeMessage();
            return;
        }
        messageShower.ShowMessage(messages[1]);
        shieldBottom.SetActive(true);
    }

    public void OnBuyButtonClick()
    {
        switch (numberOfPurchasedKnives)
        {
            case 0:
                numberOfPurchasedKnives = 1;
                messageShower.ShowMessage(messages[2]);
                break;
            case 1:
                numberOfPurchasedKnives = 2;
                buyButtonClickFinger.SetActive(false);
                messageShower.ShowMessage(messages[3]);
                mergeSpineController.SetTarget(inventory.GetKnives());
                shieldMiddle.SetActive(true);
                break;
        }
    }

    public void OnMergeEnd()
    {
        mergeSpineController.SceneObject.SetActive(false);
        sharpnessUpgradeClickFinger.SetActive(true);
        messageShower.ShowMessage(messages[4]);
        shieldBottom.SetActive(false);
        shieldTop.SetActive(true);
    }

    public void OnSharpnessUpgrade()
    {
        messageShower.HideMessage();
        sharpnessUpgradeClickFinger.SetActive(false);
        inputButton.SetActive(true);
        holdText.SetActive(true);
        openButtonClickFinger.SetActive(false);
        slidablePanel.Close();
        shieldTop.SetActive(false);
        shieldMiddle.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_onOpen != null) slidablePanel.openButton.GetComponent<CustomButton>()?.PointerClick.RemoveListener(_onOpen);
        if (_onBuy != null) buyButton.PointerClick.RemoveListener(_onBuy);
        if (_onUpgrade != null) upgradeButton.PointerClick.RemoveListener(_onUpgrade);
        if (_onMerge != null) inventory.OnMergeEnd.RemoveListener(_onMerge);
    }
}
