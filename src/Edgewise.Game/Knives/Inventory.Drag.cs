/*
 * Turns the callbacks of a knife icon into changes of the inventory. A drag start lights the cells
 * the icon could merge with; a release picks the nearest cell and then moves, merges, swaps or
 * sends the icon back. The link between icon and cell is kept on both sides, draggable.cell and
 * cell.currentDragable, and must be updated on both before SaveInventory, which reads tiers from
 * the cells. A tap changes the knife in use and leaves the cells alone.
 */
using System.Numerics;
using Edgewise.Engine.Scenes;
using Edgewise.Engine.Services;
using Edgewise.Game.Progress;
using Edgewise.Game.Settings;
using Edgewise.Game.Ui;

namespace Edgewise.Game.Knives;

// Drops, merges, swaps and taps. A release looks for the nearest cell once; nothing here runs per frame.
public sealed partial class Inventory
{
    private void OnDragStarted(Draggable draggable)
    {
        for (int i = 0; i < inventoryCells.Count; i++)
        {
            var other = inventoryCells[i].currentDragable;
            // The dragged icon's own cell still refers to it, and an icon compared with itself
            // would pass CanMerge, so without this test its own cell would light up too.
            if (other == null || other == draggable) continue;
            inventoryCells[i].SetMergeIconActive(CanMerge(other, draggable, out _));
        }
    }

    private void OnDragEnded(Draggable draggable)
    {
        var scale = AdaptiveScreen.Instance?.Normailize ?? new Vector3(1f, 1f, 0f);
        var at = draggable.Transform.Position;
        InventoryCell? closest = null;
        float closestDistance = float.MaxValue;
        for (int i = 0; i < inventoryCells.Count; i++)
        {
            var cell = inventoryCells[i];
            cell.SetMergeIconActive(false);
            var place = cell.rectTransform.Transform.Position;
            float dx = (at.X - place.X) * scale.X;
            float dy = (at.Y - place.Y) * scale.Y;
            float distance = MathF.Sqrt(dx * dx + dy * dy);
            // Strictly nearer only: of two cells at one distance the earlier one keeps it.
            if (distance < closestDistance)
            {
                closestDistance = distance;
                closest = cell;
            }
        }

        // A nearest cell that is the icon's own counts as no drop, so the icon falls through to
        // the last line and returns to spriteDragPosition, as it does when no cell lies within
        // snapRange.
        if (closest != null && closestDistance < snapRange && closest.currentDragable != draggable)
        {
            if (closest.currentDragable == null)
            {
                Move(draggable, closest);
                SaveInventory();
            }
            else if (CanMerge(draggable, closest.currentDragable, out var newKnife))
            {
                // Merge stores the cells itself, together with a possible new knife in use, so
                // this branch does not call SaveInventory.
                Log.Info("Merge");
                Merge(draggable, closest, newKnife!);
            }
            else
            {
                Swap(draggable, closest);
                SaveInventory();
            }
            return;
        }
        draggable.Transform.Position = draggable.spriteDragPosition;
    }

    /// <summary>
    /// The tier is stored before SetKnife runs, because SetKnife reads the knife in use from the
    /// saved record.
    /// </summary>
    private void OnClick(Draggable draggable)
    {
        var record = SaveLoadManager.data;
        record.currentKnifeTier = draggable.knife.tier;
        SaveLoadManager.SaveGeneralData(record);
        SetKnife();
    }

    /// <summary>Two icons of the very same catalogue knife merge, unless it is the top tier or the next tier is still locked.</summary>
    private bool CanMerge(Draggable draggable1, Draggable draggable2, out KnifeParameter? parameter)
    {
        parameter = null;
        var data = knivesOrder.data;
        // Knives are compared by reference, which works because icons take their knife from
        // knivesOrder.data. With 10 knives, tier 9 gives 9 + 1 == 10 and is refused, so data[next]
        // below stays in range.
        if (!ReferenceEquals(draggable1.knife, draggable2.knife) || draggable1.knife.tier + 1 == data.Length) return false;
        int next = draggable1.knife.tier + 1;
        // The lock counts only when haveMaxLevel is set: a next knife with unlockLevel 5 is
        // refused at level 4 and allowed at level 5.
        if (knivesOrder.haveMaxLevel && next < data.Length && SaveLoadManager.Current.currentLevel < data[next].unlockLevel) return false;
        parameter = data[next];
        return true;
    }

    private static void Move(Draggable draggable, InventoryCell closestCell)
    {
        draggable.Transform.Position = closestCell.rectTransform.Transform.Position;
        if (draggable.cell != null) draggable.cell.currentDragable = null;
        draggable.cell = closestCell;
        closestCell.currentDragable = draggable;
    }

    private static void Swap(Draggable draggable, InventoryCell closestCell)
    {
        var other = closestCell.currentDragable!;
        // Read before draggable.cell is overwritten below, or the displaced icon would have no
        // cell to go to. The dragged icon must already have a cell.
        var oldCell = draggable.cell!;
        draggable.Transform.Position = closestCell.rectTransform.Transform.Position;
        draggable.cell = closestCell;
        closestCell.currentDragable = draggable;
        other.cell = oldCell;
        oldCell.currentDragable = other;
        other.Transform.Position = oldCell.rectTransform.Transform.Position;
    }

    private void Merge(Draggable draggable, InventoryCell closestCell, KnifeParameter newKnife)
    {
        var place = closestCell.rectTransform.Transform.Position;
        draggable.Transform.Position = place;
        var old = closestCell.currentDragable!;
        // The replaced icon lets go of its cell before it returns to the pool, while the dragged
        // icon survives and takes the new tier.
        old.cell = null;
        if (draggable.cell != null) draggable.cell.currentDragable = null;
        draggable.cell = closestCell;
        closestCell.currentDragable = draggable;
        draggable.SetKnifeParameter(newKnife);
        Pools.Return(old.SceneObject);

        // The merged cells and a knife in use raised by the merge go to disk as one record.
        int inUse = SaveLoadManager.Current.currentKnifeTier;
        // With tier 2 in use, merging two tier 2 knives gives 3 > 2, so 3 is stored and SetKnife
        // refreshes the track and the icons. With tier 5 in use the same merge passes -1, which
        // keeps 5, and just this icon's mark is updated.
        bool raised = newKnife.tier > inUse;
        SaveInventory(raised ? newKnife.tier : -1);
        if (raised) SetKnife();
        else draggable.SetInUse(newKnife.tier == inUse);
        Vibration.Vibrate();

        if (mergeEffect != null)
        {
            var t = mergeEffect.Transform;
            t.Position = place;
            t.Rotation = Engine.Mathematics.MathUtil.Euler(0f, 0f, SharedRandom.Range(0, 360));
            mergeEffect.SetAnimation(0, animationName, false);
        }
        // A merge frees the cell the icon came from, so the cover over the buy button may have to
        // go.
        CheckPurchase();
        Runtime.FindSystem<Platform.SoundService>()?.Play(Platform.SoundService.Merge);
        OnMergeEnd.Invoke();
    }
}
