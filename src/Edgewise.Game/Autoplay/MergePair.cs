using Edgewise.Game.Knives;

namespace Edgewise.Game.Autoplay;

/// <summary>What a bot drags to merge: the first two cells of the inventory holding knives of one tier.</summary>
public static class MergePair
{
    /// <summary>The two cells' indices; (-1, -1) when no two knives share a tier.</summary>
    public static (int From, int To) Find(Inventory inventory)
    {
        var cells = inventory.inventoryCells;
        for (int a = 0; a < cells.Count; a++)
        {
            var ka = cells[a].currentDragable;
            if (ka == null) continue;
            for (int b = a + 1; b < cells.Count; b++)
            {
                var kb = cells[b].currentDragable;
                if (kb != null && kb.knife.tier == ka.knife.tier) return (a, b);
            }
        }
        return (-1, -1);
    }
}
