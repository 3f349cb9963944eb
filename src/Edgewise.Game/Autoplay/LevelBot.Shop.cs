/*
 * Shops before a run through simulated taps and drags alone. Shop opens the panel if needed, then
 * buys, merges and upgrades in that order, so a knife just bought can be half of the merged pair.
 * Each success is counted by comparing saved data before and after the gesture, never from the
 * gesture itself.
 */
using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Game.Knives;
using Edgewise.Game.Progress;

namespace Edgewise.Game.Autoplay;

public sealed partial class LevelBot
{
    /// <summary>Frames the shop's slides and flights are given to settle after each action.</summary>
    private const int SettleFrames = 30;

    /// <summary>Buys what the coins allow, merges a pair of alike knives, and buys sharpness, by tapping and dragging.</summary>
    private void Shop(ref int bought, ref int merged, ref int upgraded)
    {
        var inventory = _host.FindComponent<Inventory>();
        var panel = _host.FindComponent<SlidablePanel>();
        if (panel.openButton.ActiveInHierarchy && !inventory.SceneObject.ActiveInHierarchy)
        {
            Tap(ScreenPoints.ScreenCenterOf(panel.openButton));
            Settle();
        }
        // Both conditions are read again before the second tap, so a first purchase that brings up
        // the cover ends the loop.
        for (int i = 0; i < 2 && !inventory.buyButtonCover.ActiveInHierarchy && inventory.buyPosition.ActiveInHierarchy; i++)
        {
            int before = SaveLoadManager.data.purchasedKnives;
            Tap(ScreenPoints.ScreenCenterOf(inventory.buyPosition));
            Settle();
            if (SaveLoadManager.data.purchasedKnives > before) bought++;
        }
        if (MergePair.Find(inventory) is var (from, to) && from >= 0)
        {
            var record = SaveLoadManager.data;
            int tierBefore = Math.Max(record.inventory[from], record.inventory[to]);
            Drag(CellPoint(inventory, from), CellPoint(inventory, to));
            Settle();
            var after = SaveLoadManager.data;
            // A mere move or swap does not count: two cells holding 2 must end as a negative value
            // and 3 or more.
            if (after.inventory[from] < 0 && after.inventory[to] > tierBefore) merged++;
        }
        var upgrade = UpgradeController.instance;
        if (upgrade != null && upgrade.SceneObject.ActiveInHierarchy && !upgrade.upgradeButtonCover.ActiveInHierarchy)
        {
            int before = SaveLoadManager.data.slicerLevel;
            Tap(ScreenPoints.ScreenCenterOf(upgrade.upgradeButton.SceneObject));
            Settle();
            if (SaveLoadManager.data.slicerLevel > before) upgraded++;
        }
    }

    /// <summary>
    /// Goes through Step, so shopping frames count toward Play's time limit.
    /// </summary>
    private void Settle()
    {
        for (int i = 0; i < SettleFrames; i++) Step();
    }

    private static Vector2 CellPoint(Inventory inventory, int i) => ScreenPoints.ScreenCenterOf(inventory.inventoryCells[i].SceneObject);

    private void Drag(Vector2 from, Vector2 to)
    {
        Press(from);
        Step();
        _host.PointerMove(Vector2.Lerp(from, to, 0.5f));
        Step();
        _host.PointerMove(to);
        Step();
        // Release lifts at _finger, still the start cell since Press; without this the drop would
        // land back there.
        _finger = to;
        Release();
        Step();
    }
}
