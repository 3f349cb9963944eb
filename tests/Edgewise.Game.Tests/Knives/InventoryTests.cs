/*
 * Drives the shop's inventory by taps, drags and direct purchases, and checks the ten cells, the
 * knife in use, the coins and the stored record. Each test first calls StartWith to set up the
 * record and start the shop, then acts, then compares the live cells with the record or the file.
 * A cell's number is the index of its knife's tier, and -1 is an empty cell. Cells and icons point
 * at each other, and a drop must keep both links in step whether it merges, swaps, moves or is
 * turned down.
 */
using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Mathematics;
using Edgewise.Game.Progress;
using Xunit;

namespace Edgewise.Game.Tests.Knives;

public sealed class InventoryTests : ShopTestBase
{
    /// <summary>
    /// All ten cells are listed because the comparison with Cells() checks the length as well as
    /// the values.
    /// </summary>
    private static readonly int[] Empty = [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1];

    private string BuyPrice => Host.Get<Text>("Canvas/Shop/Inventory/Buy/Price").Value;
    private bool Covered => Host.Find("Canvas/Shop/Inventory/Buy/Cover").ActiveSelf;

    [Fact]
    public void A_new_player_has_no_icons_the_first_knife_in_use_and_the_cover_until_the_coins_reach_the_price()
    {
        StartWith(coins: 0);
        Assert.Equal(Empty, Cells());
        Assert.Equal(0, Assert.Single(Holder.Shown));
        Assert.Equal("50", BuyPrice);
        Assert.True(Covered);

        // No frame is stepped between adding coins and reading the cover, so the cover has to
        // follow the coins at once: 49 is one short of the price, and one more reaches it.
        Host.Get<LevelController>("Level").AddCurrency(49);
        Assert.True(Covered);
        Host.Get<LevelController>("Level").AddCurrency(1);
        Assert.False(Covered); // exactly the price is enough
    }

    [Fact]
    public void Coins_exactly_equal_to_the_price_buy_a_knife_into_an_empty_cell_and_the_price_moves_on_at_once()
    {
        StartWith(coins: 50, cells: [0, -1, 0]);
        Host.StepSeconds(0.3f); // the shop opened by itself: the buy button slides in
        Host.TapOn("Canvas/Shop/Inventory/Buy");
        Host.Step();

        var record = SaveLoadManager.data;
        Assert.Equal(0, record.currency);
        Assert.Equal(1, record.purchasedKnives);
        Assert.Equal("100", BuyPrice);
        Assert.True(Covered);
        var cells = Cells();
        // Two knives were there at the start, so the third is the bought one, in whichever empty
        // cell was drawn.
        Assert.Equal(3, cells.Count(c => c == 0));
        Assert.Equal(cells, record.inventory); // the cells and the coins reached the file together
        Assert.Equal(1, Haptics.SelectionCount);

        // The new knife flies in from the buy button and comes to rest on its cell.
        int filled = cells[1] == 0 ? 1 : Array.FindIndex(cells, 3, c => c == 0);
        // The cell owns its icon as soon as the knife is bought, while the icon itself is still on
        // its way. One frame after the tap it must be nearer the button than the cell.
        var icon = Cell(filled).currentDragable!;
        Assert.Same(Cell(filled), icon.cell);
        var buyAt = Host.Find("Canvas/Shop/Inventory/Buy").Transform.Position;
        Assert.True(Vector3.Distance(icon.Transform.Position, buyAt) < Vector3.Distance(icon.Transform.Position, Cell(filled).rectTransform.Transform.Position));
        Host.StepSeconds(0.4f);
        // Exact equality: the flight has to end on the cell's position, not merely close to it.
        Assert.Equal(Cell(filled).rectTransform.Transform.Position, icon.Transform.Position);
    }

    [Fact]
    public void Purchases_fill_random_empty_cells_not_the_first_free_one_each_time()
    {
        // Enough coins for ten purchases at a rising price, so only the choice of cell is tested.
        StartWith(coins: 1_000_000);
        var order = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            var before = Cells();
            Inventory.BuyKnife();
            var after = Cells();
            // Single throws unless exactly one cell went from empty to the first tier, so each
            // purchase is shown to fill one cell.
            int filled = Enumerable.Range(0, 10).Single(c => before[c] == -1 && after[c] == 0);
            order.Add(filled);
        }
        Assert.Equal(Enumerable.Range(0, 10), order.Order());
        // If every empty cell is equally likely, ten draws fall in plain order about once in 3.6
        // million runs.
        Assert.NotEqual(Enumerable.Range(0, 10), order);
        Assert.Equal(10, SaveLoadManager.data.purchasedKnives);
    }

    [Fact]
    public void Full_cells_cover_the_buy_button_even_with_coins_to_spare_and_buying_then_changes_nothing()
    {
        StartWith(coins: 5000, cells: [0, 0, 0, 0, 0, 1, 1, 1, 1, 1]);
        Assert.True(Covered);
        var before = SaveLoadManager.data;

        // Called directly, past the covered button, so the inventory's own refusal is what is
        // tested.
        Inventory.BuyKnife();

        Assert.True(before.SameAs(SaveLoadManager.data));
        Assert.Equal(0, Haptics.SelectionCount);
    }

    [Fact]
    public void Too_few_coins_buy_nothing_and_store_nothing()
    {
        // One coin below the first price of 50. The whole file is compared afterwards, so a change
        // to any stored value would show.
        StartWith(coins: 49);
        var before = File.ReadAllText(SavePath);
        Inventory.BuyKnife();
        Assert.Equal(Empty, Cells());
        Assert.Equal(before, File.ReadAllText(SavePath));
        Assert.Equal(0, SaveLoadManager.data.purchasedKnives);
    }

    [Theory]
    [InlineData(2, 0)] // a lower knife than the one in use is chosen all the same
    [InlineData(0, 1)]
    public void A_tap_makes_the_icons_knife_the_one_in_use_and_leaves_the_icon_in_place(int inUse, int tapped)
    {
        StartWith(cells: [tapped], knifeInUse: inUse);
        var place = Cell(0).currentDragable!.Transform.Position;
        Host.Tap(CellPoint(0));
        Host.Step();

        Assert.Equal(tapped, SaveLoadManager.data.currentKnifeTier);
        // Shown gains an entry for each knife put on show, so the last one is the knife in use
        // now.
        Assert.Equal(tapped, Holder.Shown[^1]);
        Assert.Equal(place, Cell(0).currentDragable!.Transform.Position);
        Host.StepSeconds(0.6f); // the label counts to the new tier
        // The label reads upgrade level, slash, tier counted from one: tapping tier index 1 at
        // upgrade level 1 gives 1/2.
        Assert.Equal($"1/{tapped + 1}", Host.Get<Text>("Canvas/Shop/Upgrade/Level").Value);
    }

    [Fact]
    public void A_drag_is_no_tap_the_knife_in_use_stays_when_an_icon_is_dragged_and_dropped_back()
    {
        StartWith(cells: [1], knifeInUse: 0);
        Drag(CellPoint(0), CellPoint(0) + new Vector2(0, -300)); // far from every cell
        Assert.Equal(0, SaveLoadManager.data.currentKnifeTier);
        // The single entry is the knife shown at the start; a drag taken for a tap would have
        // added another.
        Assert.Single(Holder.Shown);
        Assert.Equal(Cell(0).rectTransform.Transform.Position, Cell(0).currentDragable!.Transform.Position);
    }

    [Theory]
    [InlineData(48f, false)] // exactly the snap range is out of range
    [InlineData(47f, true)]
    public void A_drop_lands_only_strictly_inside_the_snap_range(float above, bool lands)
    {
        StartWith(cells: [0]);
        var stored = File.ReadAllText(SavePath);
        // The knife from cell 0 is let go 48 or 47 above the centre of cell 1. At 48 it returns
        // and the cells stay 0, -1; at 47 it lands and they become -1, 0.
        DragCell(0, 1, new Vector2(0, -above)); // window y grows downwards: this is above cell 1

        Assert.Equal(lands ? new[] { -1, 0 } : new[] { 0, -1 }, Cells()[..2]);
        var icon = (lands ? Cell(1) : Cell(0)).currentDragable!;
        Assert.Equal((lands ? Cell(1) : Cell(0)).rectTransform.Transform.Position, icon.Transform.Position);
        if (lands) Assert.Equal(Cells(), SaveLoadManager.data.inventory);
        else Assert.Equal(stored, File.ReadAllText(SavePath)); // a rejected drop stores nothing
    }

    [Fact]
    public void Of_two_cells_at_exactly_the_same_distance_the_earlier_one_takes_the_drop()
    {
        StartWith(cells: [-1, -1, 0]);
        // The midpoint is equally far from cells 0 and 1. A search in cell order that replaced its
        // best on an equal distance would choose cell 1 and fail here.
        var between = (CellPoint(0) + CellPoint(1)) / 2f;
        Drag(CellPoint(2), between);
        Assert.Equal(new[] { 0, -1, -1 }, Cells()[..3]);
    }

    [Theory]
    [InlineData(new[] { 0, 0 }, 0, new[] { -1, 1 }, 1, true)]   // equal knives merge; the new tier is above the one in use
    [InlineData(new[] { 0, 0 }, 2, new[] { -1, 1 }, 2, true)]   // a merge below the knife in use leaves it alone
    [InlineData(new[] { 0, 1 }, 0, new[] { 1, 0 }, 0, false)]   // different knives swap
    [InlineData(new[] { 2, 2 }, 0, new[] { 2, 2 }, 0, false)]   // the top tier never merges: a swap of equals
    [InlineData(new[] { 0, -1 }, 0, new[] { -1, 0 }, 0, false)] // an empty cell: a move
    public void A_drop_on_a_cell_merges_swaps_or_moves(int[] start, int inUse, int[] end, int inUseAfter, bool merged)
    {
        StartWith(cells: start, knifeInUse: inUse);
        // Both icons are kept from before the drop, because the tiers alone cannot tell a swap of
        // equals from nothing happening: 2, 2 stays 2, 2, and only the icons show that they
        // changed places.
        var sourceIcon = Cell(0).currentDragable!;
        var targetIcon = Cell(1).currentDragable;

        DragCell(0, 1);

        Assert.Equal(end, Cells()[..2]);
        var record = SaveLoadManager.data;
        Assert.Equal(Cells(), record.inventory);
        Assert.Equal(inUseAfter, record.currentKnifeTier);
        // The merge event, the log line and the haptic tick must each come once for a merge and
        // not at all for a swap or a move.
        Assert.Equal(merged ? 1 : 0, Host.Get<MergeCounter>("Probe").Merges);
        Assert.Equal(merged ? 1 : 0, Host.LogLines.Count(l => l.EndsWith("Merge", StringComparison.Ordinal)));
        Assert.Equal(merged ? 1 : 0, Haptics.SelectionCount);
        Assert.Same(sourceIcon, Cell(1).currentDragable); // the dragged icon always ends in the target cell
        if (merged)
        {
            Assert.False(targetIcon!.SceneObject.ActiveSelf); // back in the pool
            // A pooled icon must let go of its cell, or it would still claim a cell that now
            // belongs to the dragged one.
            Assert.Null(targetIcon.cell);
            Assert.True(Host.Get<SkeletalAnimation>("Canvas/Shop/Inventory/MergeEffect").IsPlaying(0));
        }
        else if (targetIcon != null)
        {
            Assert.Same(targetIcon, Cell(0).currentDragable);
            Assert.Equal(Cell(0).rectTransform.Transform.Position, targetIcon.Transform.Position);
        }
        // Every filled cell's icon must point back at that same cell, including the cells the drop
        // did not touch.
        for (int i = 0; i < 10; i++)
            if (Cell(i).currentDragable is { } d) Assert.Same(Cell(i), d.cell);
    }

    [Theory]
    [InlineData(4, true)]  // the third tier unlocks at level 5
    [InlineData(5, false)]
    public void The_level_gate_stops_a_merge_into_a_locked_tier_and_colours_its_tier_label(int level, bool locked)
    {
        // The gate is switched on before the shop starts, so the labels are already coloured by it
        // when first read. Two knives of index 1 would merge into index 2, the third tier.
        StartWith(cells: [1, 1], level: level, beforeStart: () => Inventory.knivesOrder.haveMaxLevel = true);
        var label = Cell(0).currentDragable!.tierLabel;
        // The label on the lower knife turns red while the tier it would merge into is locked.
        Assert.Equal(locked, label.color == Color.FromHex("#FF0000"));

        DragCell(0, 1);

        // At level 4 the drop leaves 1, 1 in the cells; at level 5 it merges, giving an empty cell
        // and a 2.
        Assert.Equal(locked ? new[] { 1, 1 } : new[] { -1, 2 }, Cells()[..2]);
    }

    [Fact]
    public void While_a_knife_is_dragged_the_cells_it_could_merge_with_glow_and_the_glow_goes_on_release()
    {
        // Cells 1 and 4 match the dragged knife in cell 0. Cell 2 holds another tier, cell 3 is
        // empty, and the dragged knife's own cell must not glow.
        StartWith(cells: [0, 0, 1, -1, 0]);
        Host.PointerDown(CellPoint(0));
        Host.Step();
        Host.PointerMove(CellPoint(0) + new Vector2(0, -150));
        Host.Step();

        // ToArray reads the flags now, while the finger is still down; a lazy query would read
        // them after the release.
        bool[] glows = Enumerable.Range(0, 5).Select(i => Host.Find($"Canvas/Shop/Inventory/Cell{i}/Glow").ActiveSelf).ToArray();
        Assert.Equal(new[] { false, true, false, false, true }, glows);

        Host.PointerUp(CellPoint(0) + new Vector2(0, -150));
        Host.Step();
        Assert.All(Enumerable.Range(0, 10), i => Assert.False(Host.Find($"Canvas/Shop/Inventory/Cell{i}/Glow").ActiveSelf));
    }

    [Fact]
    public void Dragging_a_knife_allocates_nothing_per_frame()
    {
        StartWith(cells: [0]);
        var from = CellPoint(0);
        Host.PointerDown(from);
        Host.Step();
        Host.PointerMove(from + new Vector2(30, -30));
        // The drag starts and runs a few frames before counting begins, so the cost of picking the
        // icon up is left out.
        Host.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            // The finger moves every frame, so each of the 60 measured frames has drag work to do.
            Host.PointerMove(from + new Vector2(31 + i, -30 - i));
            Host.Step();
        }
        // Read before the release, so what the drop and its saving allocate is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Host.PointerUp(from + new Vector2(91, -90));
        Host.Step();
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_saved_cell_that_names_no_knife_is_left_empty_logged_once_and_stored_back_as_empty()
    {
        StartWith(cells: [7, 0, -5]);
        Assert.Equal(new[] { -1, 0, -1 }, Cells()[..3]);
        // Both bad cells must be named in one warning, not one line each.
        var warning = Assert.Single(Host.LogLines, l => l.Contains("no knife of the catalogue", StringComparison.Ordinal));
        Assert.Contains("cell 0 holds 7", warning);
        Assert.Contains("cell 2 holds -5", warning);

        // A successful move makes the shop store its cells, which is how the emptied ones get back
        // into the record.
        DragCell(1, 3);
        Assert.Equal(new[] { -1, -1, -1, 0 }, SaveLoadManager.data.inventory[..4]);
    }

    [Fact]
    public void After_a_restart_the_cells_the_knife_in_use_and_the_sharpness_are_as_they_were()
    {
        StartWith(coins: 10_000);
        // Bought while the shop is still sliding in by itself: the knives must land on their cells all the same.
        Inventory.BuyKnife();
        Inventory.BuyKnife();
        Host.StepSeconds(0.5f);
        // The two purchases landed in random cells, so the first and last cells holding a 0 are
        // looked up; dropping one on the other merges them into tier index 1.
        int a = Array.IndexOf(Cells(), 0), b = Array.LastIndexOf(Cells(), 0);
        DragCell(a, b);
        Host.Get<Edgewise.Game.Knives.UpgradeController>("Canvas/Shop/Upgrade").Upgrade();
        // Taken just before the restart, so the comparison covers the purchases, the merge and the
        // upgrade together.
        var cells = Cells();
        Assert.Equal(1, SaveLoadManager.data.currentKnifeTier);

        Restart();

        Assert.Equal(cells, Cells());
        var record = SaveLoadManager.data;
        Assert.Equal(1, record.currentKnifeTier);
        Assert.Equal(2, record.slicerLevel);
        // A single entry after the restart means the stored knife was shown straight away, without
        // the first knife before it.
        Assert.Equal(1, Assert.Single(Holder.Shown));
        Assert.Equal("2/2", Host.Get<Text>("Canvas/Shop/Upgrade/Level").Value);
    }
}
