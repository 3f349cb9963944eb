using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Edgewise.Engine.Content;
using Edgewise.Engine.Events;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Progress;
using Edgewise.Game.Settings;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Knives;

/// <summary>
/// The merge inventory on the shop panel: knives bought into random free cells, dragged to move or swap,
/// dropped on an equal knife to merge into the next tier, tapped to become the knife in use. Every change
/// is one store of the whole saved record, so the file always matches the cells.
/// </summary>
public sealed partial class Inventory : Component, IContentLoaded
{
    [SuppressMessage("Style", "IDE1006", Justification = "the name the merge effect's animation is known by")]
    public const string animationName = "animation";

    /// <summary>The knife carrier on the track (the knife runner).</summary>
    public Component slicer = null!;
    public List<InventoryCell> inventoryCells = new();
    public KnivesOrder knivesOrder = null!;
    public SlicerUpdatePrice slicerUpdatePrice = null!;
    public SmoothText buyLabel = null!;
    public SlidablePanel slidablePanel = null!;
    public SkeletalAnimation? mergeEffect;
    public string poolName = "";

    /// <summary>A drop lands in the nearest cell only when its scaled distance is below this.</summary>
    public float snapRange = 0.5f;

    /// <summary>Where a bought knife starts its flight.</summary>
    public SceneObject buyPosition = null!;

    /// <summary>Laid over the buy button while buying is not possible.</summary>
    public SceneObject buyButtonCover = null!;
    public Image? buyKnifeIcon;
    public Text? buyKnifeTierLabel;

    /// <summary>Catalogue index of the knife a purchase makes.</summary>
    public int currentBuyTier;

    /// <summary>Seconds a bought knife flies into its cell.</summary>
    public float buyFlyTime = 0.3f;

    public GameEvent OnMergeEnd = new();

    private IKnifeHolder _knifeHolder = null!;
    private DragableDelegate? _onDragEnded;
    private DragableDelegate? _onDragStarted;
    private DragableDelegate? _onClick;
    private readonly List<InventoryCell> _emptyCells = new();
    private Action? _checkPurchase;

    void IContentLoaded.OnContentLoaded()
    {
        _knifeHolder = slicer as IKnifeHolder
            ?? throw new ContentProblem($"slicer must be the knife runner that carries the knife, not {(slicer == null ? "nothing" : slicer.GetType().Name)}");
        if (knivesOrder == null) throw new ContentProblem("knivesOrder is not set");
        if (slicerUpdatePrice == null) throw new ContentProblem("slicerUpdatePrice is not set");
        if (buyLabel == null) throw new ContentProblem("buyLabel is not set");
        if (slidablePanel == null) throw new ContentProblem("slidablePanel is not set");
        if (buyPosition == null) throw new ContentProblem("buyPosition is not set");
        if (buyButtonCover == null) throw new ContentProblem("buyButtonCover is not set");
        if (string.IsNullOrEmpty(poolName)) throw new ContentProblem("poolName is empty; knife icons come from a pool");
        if (inventoryCells.Count > JsonGeneralData.InventorySize)
            throw new ContentProblem($"inventoryCells has {inventoryCells.Count} cells; the saved inventory holds {JsonGeneralData.InventorySize}");
        for (int i = 0; i < inventoryCells.Count; i++)
            if (inventoryCells[i] == null) throw new ContentProblem($"inventoryCells[{i}] is empty");
        if (currentBuyTier < 0 || currentBuyTier >= knivesOrder.data.Length)
            throw new ContentProblem($"currentBuyTier {currentBuyTier} is not a knife of the catalogue (0..{knivesOrder.data.Length - 1})");
    }

    protected override void Start()
    {
        _onDragEnded = OnDragEnded;
        _onDragStarted = OnDragStarted;
        _onClick = OnClick;
        _checkPurchase = CheckPurchase;
        LoadInventory();
        SetKnife();
        CheckPurchase();
        var level = LevelController.instance ?? throw new InvalidOperationException("the inventory needs a LevelController in its level");
        level.OnChangeCurrency.AddListener(_checkPurchase);
        for (int i = 0; i < inventoryCells.Count; i++) inventoryCells[i].SetMergeIconActive(false);
        var buy = knivesOrder.data[currentBuyTier];
        if (buyKnifeIcon != null) buyKnifeIcon.sprite = buy.outline;
        if (buyKnifeTierLabel != null) buyKnifeTierLabel.text = (buy.tier + 1).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        if (_checkPurchase != null) LevelController.instance?.OnChangeCurrency.RemoveListener(_checkPurchase);
    }

    /// <summary>Placements of the icons in the cells, in cell order, empty cells skipped.</summary>
    public List<Transform> GetKnives()
    {
        var list = new List<Transform>();
        for (int i = 0; i < inventoryCells.Count; i++)
            if (inventoryCells[i].currentDragable is { } d) list.Add(d.Transform);
        return list;
    }

    /// <summary>Shows the cover over the buy button when coins are short or no cell is free, and the price.</summary>
    public void CheckPurchase()
    {
        int price = slicerUpdatePrice.GetBuyPrice();
        bool blocked = SaveLoadManager.Current.currency < price || !HasEmptyCell();
        buyButtonCover.SetActive(blocked);
        buyLabel.SetValue(price, true);
    }

    /// <summary>The buy button: a knife of the buy tier into a random free cell, paid and stored in one go.</summary>
    public void BuyKnife()
    {
        CollectEmptyCells();
        if (_emptyCells.Count == 0) return;
        int price = slicerUpdatePrice.GetBuyPrice();
        var record = SaveLoadManager.data;
        if (record.currency < price) return;
        var level = LevelController.instance ?? throw new InvalidOperationException("buying needs a LevelController in the level");

        var cell = _emptyCells[SharedRandom.Range(0, _emptyCells.Count)];
        record.purchasedKnives += 1;
        WriteCells(record.inventory);
        record.inventory[inventoryCells.IndexOf(cell)] = currentBuyTier;
        // Coins, the count of knives bought and the new cell go to disk as one record.
        if (!level.SpendCurrency(price, record)) return;

        var icon = SpawnDragable(cell, currentBuyTier);
        icon.Fly(buyPosition.Transform.Position, cell, buyFlyTime);
        Runtime.FindSystem<Platform.SoundService>()?.Play(Platform.SoundService.Buy);
        Vibration.Vibrate();
        CheckPurchase();
    }

    private bool HasEmptyCell()
    {
        for (int i = 0; i < inventoryCells.Count; i++)
            if (inventoryCells[i].currentDragable == null) return true;
        return false;
    }

    private void CollectEmptyCells()
    {
        _emptyCells.Clear();
        for (int i = 0; i < inventoryCells.Count; i++)
            if (inventoryCells[i].currentDragable == null) _emptyCells.Add(inventoryCells[i]);
    }

    private Draggable SpawnDragable(InventoryCell cell, int tier)
    {
        var obj = Pools.Take(poolName, cell.rectTransform.Transform.Position, System.Numerics.Quaternion.Identity);
        var icon = obj.GetComponent<Draggable>()
            ?? throw new InvalidOperationException($"pool \"{poolName}\" gave an object without a Draggable");
        icon.dragEndedCallback = _onDragEnded;
        icon.clickCallback = _onClick;
        icon.dragStartedCallback = _onDragStarted;
        icon.SetKnifeParameter(knivesOrder.data[tier]);
        obj.Transform.SetParent(Transform, true);
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        icon.cell = cell;
        cell.currentDragable = icon;
        icon.SetInUse(tier == SaveLoadManager.Current.currentKnifeTier);
        return icon;
    }

    private void LoadInventory()
    {
        var saved = SaveLoadManager.data.inventory;
        System.Text.StringBuilder? bad = null;
        for (int i = 0; i < inventoryCells.Count && i < saved.Length; i++)
        {
            int entry = saved[i];
            if (entry == -1) continue;
            // A cell that names no knife of the catalogue (an edited or older file) stays empty; the next
            // store writes it back as empty.
            if (entry < 0 || entry >= knivesOrder.data.Length)
            {
                bad ??= new System.Text.StringBuilder();
                bad.Append(bad.Length == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"cell {i} holds {entry}");
                continue;
            }
            SpawnDragable(inventoryCells[i], entry);
        }
        if (bad != null)
            Log.Warning($"Inventory: saved cells that hold no knife of the catalogue are left empty ({bad})");
    }

    /// <summary>Puts the saved knife in use on the track and on the shop's labels and buttons.</summary>
    private void SetKnife()
    {
        int k = SaveLoadManager.Current.currentKnifeTier;
        _knifeHolder.SetKnife(k);
        var upgrade = UpgradeController.instance ?? throw new InvalidOperationException("the inventory needs an UpgradeController in its level");
        upgrade.CheckTierLabel();
        upgrade.SetKnifeIcon(knivesOrder.data[k]);
        slidablePanel.SetKnifeIcon(knivesOrder.data[k]);
        for (int i = 0; i < inventoryCells.Count; i++)
            inventoryCells[i].currentDragable?.SetInUse(inventoryCells[i].currentDragable!.knife.tier == k);
    }

    /// <summary>Stores the cells (and, when given, a new knife in use) as one record.</summary>
    private void SaveInventory(int knifeInUse = -1)
    {
        var record = SaveLoadManager.data;
        WriteCells(record.inventory);
        if (knifeInUse >= 0) record.currentKnifeTier = knifeInUse;
        SaveLoadManager.SaveGeneralData(record);
    }

    // Entries past the cells keep their values.
    private void WriteCells(int[] inventory)
    {
        for (int i = 0; i < inventoryCells.Count && i < inventory.Length; i++)
            inventory[i] = inventoryCells[i].currentDragable is { } d ? d.knife.tier : -1;
    }

    private static VibrationController Vibration =>
        VibrationController.instance ?? throw new InvalidOperationException("the shop needs a VibrationController in its level");
}
