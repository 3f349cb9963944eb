/*
 * Slides the shop's two panels and its two buttons between an open and a closed layout. Start
 * records the places from the scene, pushes the panels one screen width out to the sides, and may
 * then open the shop at once. Open and Close tween towards those recorded places, so they depend
 * on Start having run. Prices come from the saved record through the SavedPrices extensions.
 */
using System.Numerics;
using Edgewise.Engine.Content;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Tweens;
using Edgewise.Game.Progress;
using Edgewise.Game.Settings;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Knives;

/// <summary>
/// The shop: slides the inventory in from the left and the upgrade panel from the right, swaps the open and
/// close buttons, and dims the level behind. It opens by itself when a level starts and something is affordable.
/// </summary>
public sealed class SlidablePanel : Component, IContentLoaded
{
    /// <summary>The picture on the open button: the knife in use.</summary>
    public Image? openButtonIcon;
    public Image fadePanel = null!;
    public SceneObject? holdAndSliceLabel;
    public SceneObject openButton = null!;
    public SceneObject closeButton = null!;
    public SceneObject inventoryPanel = null!;
    public SceneObject upgradePanel = null!;
    public SlicerUpdatePrice slicerUpdatePrice = null!;

    /// <summary>Seconds of every slide and fade.</summary>
    public float slideTime;

    /// <summary>
    /// Recorded in Start before anything moves. For the panels these are the open places, for the
    /// buttons the closed ones.
    /// </summary>
    public Vector3 startInventoryPanelPosition;
    public Vector3 startUpgradePanelPosition;
    public Vector3 openButtonStartPosition;
    public Vector3 closeButtonStartPosition;

    void IContentLoaded.OnContentLoaded()
    {
        if (fadePanel == null) throw new ContentProblem("fadePanel is not set");
        if (openButton == null) throw new ContentProblem("openButton is not set");
        // CheckPurchseForOpen uses this component without a null test and relies on this check.
        if (openButton.GetComponent<CustomButton>() == null) throw new ContentProblem("openButton needs a CustomButton; the shop opens itself through its click");
        if (closeButton == null) throw new ContentProblem("closeButton is not set");
        if (inventoryPanel == null) throw new ContentProblem("inventoryPanel is not set");
        if (upgradePanel == null) throw new ContentProblem("upgradePanel is not set");
        if (slicerUpdatePrice == null) throw new ContentProblem("slicerUpdatePrice is not set");
    }

    /// <summary>
    /// The order matters: places are recorded first, then the panels are moved out, and the check
    /// that may open the shop comes last because opening needs the recorded places.
    /// </summary>
    protected override void Start()
    {
        startInventoryPanelPosition = inventoryPanel.Transform.Position;
        startUpgradePanelPosition = upgradePanel.Transform.Position;
        openButtonStartPosition = openButton.Transform.Position;
        closeButtonStartPosition = closeButton.Transform.Position;
        float width = Screen.Width;
        // On a screen 1080 wide, an inventory panel resting at x = 540 starts at -540, and an
        // upgrade panel resting there starts at 1620.
        inventoryPanel.Transform.Position = startInventoryPanelPosition - new Vector3(width, 0f, 0f);
        upgradePanel.Transform.Position = startUpgradePanelPosition + new Vector3(width, 0f, 0f);
        CheckPurchseForOpen();
    }

    /// <summary>
    /// The buttons trade places, so the close button arrives where the open button stood. The
    /// panels return to their recorded places.
    /// </summary>
    public void Open()
    {
        openButton.Transform.DoMove(closeButtonStartPosition, slideTime).SetLink(this);
        closeButton.Transform.DoMove(openButtonStartPosition, slideTime).SetLink(this);
        fadePanel.DoFade(0.2f, slideTime);
        inventoryPanel.Transform.DoMove(startInventoryPanelPosition, slideTime).SetLink(this);
        upgradePanel.Transform.DoMove(startUpgradePanelPosition, slideTime).SetLink(this);
        holdAndSliceLabel?.SetActive(false);
    }

    /// <summary>
    /// Reverses Open. The width is read again here, so the panels leave by the current screen width
    /// even if it has changed since Start.
    /// </summary>
    public void Close()
    {
        openButton.Transform.DoMove(openButtonStartPosition, slideTime).SetLink(this);
        closeButton.Transform.DoMove(closeButtonStartPosition, slideTime).SetLink(this);
        fadePanel.DoFade(0f, slideTime);
        float width = Screen.Width;
        inventoryPanel.Transform.DoMove(startInventoryPanelPosition - new Vector3(width, 0f, 0f), slideTime).SetLink(this);
        upgradePanel.Transform.DoMove(startUpgradePanelPosition + new Vector3(width, 0f, 0f), slideTime).SetLink(this);
        holdAndSliceLabel?.SetActive(true);
    }

    /// <summary>
    /// Called by the inventory's SetKnife, so the button follows taps and merges that change the
    /// knife in use.
    /// </summary>
    public void SetKnifeIcon(KnifeParameter knife)
    {
        if (openButtonIcon != null) openButtonIcon.sprite = knife.outline;
    }

    private void CheckPurchseForOpen()
    {
        int coins = SaveLoadManager.Current.currency;
        // Either price is enough: with 50 coins, an upgrade at 80 and a knife at 40, the shop
        // opens. It goes through the button's click rather than calling Open, so whatever listens
        // to that click runs as for a player's press.
        if (coins >= slicerUpdatePrice.GetUpgradePrice() || coins >= slicerUpdatePrice.GetBuyPrice())
            openButton.GetComponent<CustomButton>()!.InvokeClick();
    }
}
