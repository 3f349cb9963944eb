namespace Edgewise.Game.Progress;

/// <summary>
/// Everything the player has earned, as one plain record. The store hands out copies; a change counts
/// once the whole record is stored back. The field order is the member order of the saved file.
/// </summary>
public struct JsonGeneralData : IInitializable<JsonGeneralData>
{
    /// <summary>How many merge cells the inventory has; the saved array always has this many entries.</summary>
    public const int InventorySize = 10;

    public int currentLevel;
    public int currency;
    public int slicerLevel;
    public int currentKnifeTier;
    public int purchasedKnives;
    public int[] inventory;
    public bool vibration;
    public bool secondOpenMerge;
    public bool firstCrossFinishLine;

    /// <summary>Level 1, sharpness level 1, haptics on and ten empty cells; the other fields stay as they are.</summary>
    public JsonGeneralData Init()
    {
        currentLevel = 1;
        slicerLevel = 1;
        vibration = true;
        inventory = new int[InventorySize];
        Array.Fill(inventory, -1);
        return this;
    }

    /// <summary>A copy that shares nothing with this one (the inventory array is cloned).</summary>
    internal readonly JsonGeneralData Copy()
    {
        var copy = this;
        copy.inventory = inventory == null ? null! : (int[])inventory.Clone();
        return copy;
    }

    /// <summary>
    /// Makes <paramref name="target"/> a copy of this record, reusing its inventory array when it has the same
    /// length: a store in play then makes no new array.
    /// </summary>
    internal readonly void CopyOnto(ref JsonGeneralData target)
    {
        var kept = target.inventory;
        target = this;
        if (inventory == null) return;
        if (kept != null && kept.Length == inventory.Length)
        {
            if (!ReferenceEquals(kept, inventory)) inventory.CopyTo(kept, 0);
            target.inventory = kept;
        }
        else target.inventory = (int[])inventory.Clone();
    }

    /// <summary>True when every field matches, the inventory entry by entry.</summary>
    public readonly bool SameAs(in JsonGeneralData other)
    {
        if (currentLevel != other.currentLevel || currency != other.currency || slicerLevel != other.slicerLevel ||
            currentKnifeTier != other.currentKnifeTier || purchasedKnives != other.purchasedKnives ||
            vibration != other.vibration || secondOpenMerge != other.secondOpenMerge ||
            firstCrossFinishLine != other.firstCrossFinishLine)
            return false;
        if (inventory == null || other.inventory == null) return inventory == other.inventory;
        return inventory.AsSpan().SequenceEqual(other.inventory);
    }

    public override readonly string ToString() =>
        $"level {currentLevel}, coins {currency}, slicer {slicerLevel}, knife {currentKnifeTier}, bought {purchasedKnives}, " +
        $"inventory [{(inventory == null ? "" : string.Join(", ", inventory))}], vibration {vibration}, " +
        $"secondOpenMerge {secondOpenMerge}, firstCrossFinishLine {firstCrossFinishLine}";
}
