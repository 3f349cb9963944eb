/*
 * Checks the zone that a FinishMoneyController builds when its scene starts: the static distances,
 * the blocks, their labels and what they pay. Load saves the level and coins before starting the
 * scene, because the block amount depends on the level. Tests then read the distances, walk the
 * zone's children or call GetReward on a block.
 */
using Edgewise.Engine.Rendering;
using Edgewise.Game.Finish;
using Edgewise.Game.Progress;
using Edgewise.Game.Tests.Progress;
using Edgewise.Game.Track;
using Xunit;

namespace Edgewise.Game.Tests.Finish;

/// <summary>
/// The money zone built on a straight track of 100: blocks start 5 past the finish line, 2 apart, on an
/// extension of 120. A block pays 2.5 coins per level number.
/// </summary>
public sealed class MoneyZoneTests : ProgressTestBase
{
    public MoneyZoneTests() : base("finish") { }

    private FinishMoneyController Load(int level = 1, int coins = 0)
    {
        var record = SaveLoadManager.data;
        record.currentLevel = level;
        record.currency = coins;
        SaveLoadManager.SaveGeneralData(record);
        Host.Start(3);
        Host.Step();
        return Host.Get<FinishMoneyController>("Slicing/FinishMoney");
    }

    /// <summary>
    /// Blocks come back in child order, which the layout test relies on to match their order along
    /// the track.
    /// </summary>
    private List<SplineObject> Blocks()
    {
        var zone = Host.Find("Slicing/FinishMoney").Transform;
        return Enumerable.Range(0, zone.ChildCount).Select(i => zone.GetChild(i).SceneObject.GetComponent<SplineObject>()!).ToList();
    }

    [Fact]
    public void The_zone_lies_past_the_finish_line_with_fifty_blocks_two_apart_and_ends_one_spacing_past_the_last()
    {
        Load();

        // The zone starts at 100 + 5. Fifty blocks have 49 gaps of 2, which gives the length of 98
        // and puts the last block at 203; one more spacing ends the zone at 205.
        Assert.Equal(100f, FinishMoneyController.finishLinePosition);
        Assert.Equal(105f, FinishMoneyController.finishMoneyStartPosition);
        Assert.Equal(205f, FinishMoneyController.finishMoneyEndPosition);
        Assert.Equal(98f, FinishMoneyController.finishMoneyLength);
        var blocks = Blocks();
        Assert.Equal(FinishMoneyController.finishMoneyNumber, blocks.Count);
        for (int i = 0; i < blocks.Count; i++)
        {
            Assert.Equal(105f + 2f * i, blocks[i].GetPositionDistance(), 1e-3f);
            Assert.Equal(105f + 2f * i, blocks[i].Transform.Position.Z, 1e-2f);
            // Integer division groups the blocks: 0 to 9 use Block0 and 40 to 49 use Block4, so
            // five templates are needed.
            Assert.Equal($"Block{i / 10}", blocks[i].SceneObject.Name); // ten in a row share a template
        }
        Assert.Equal(203f, blocks[^1].GetPositionDistance(), 1e-3f);
    }

    [Fact]
    public void The_track_is_lengthened_by_a_straight_piece_before_the_placers_measure_from_its_end()
    {
        Load();
        var track = SplineHandler.instance!;

        // The playable length stays at 100 while the full length includes the extension of 120.
        // The end marker standing at 220 proves that it was placed after the track was lengthened.
        Assert.Equal(100f, track.splineLength);
        Assert.Equal(220f, track.fullSplineLength, 1e-2f);
        Assert.Equal(220f, Host.Find("EndMarker").Transform.Position.Z, 1e-2f);
        Assert.Equal(0f, Host.Find("EndMarker").Transform.Position.X, 1e-4f);
        Assert.True(track.spline.GetNode(2).position.Z > track.spline.GetNode(1).position.Z);
    }

    [Fact]
    public void The_distances_outlive_the_level_until_the_next_builder_writes_them()
    {
        Load();
        // The distances are static, so loading another scene does not clear them; code that runs
        // in a level without a zone still reads the previous values.
        Host.Start(1); // a level without a money zone
        Host.Step();
        Assert.Equal(205f, FinishMoneyController.finishMoneyEndPosition);
    }

    /// <summary>
    /// Amounts are rounded up to whole coins: level 1 gives 2.5 and pays 3, level 2 gives exactly 5
    /// and stays there.
    /// </summary>
    [Theory]
    [InlineData(3, 8)] // 2.5 x 3 = 7.5, taken up
    [InlineData(2, 5)]
    [InlineData(1, 3)]
    public void A_cut_block_pays_the_per_level_amount_taken_up_and_says_so_on_its_label(int level, int pays)
    {
        Load(level, coins: 10);
        var block = Host.Find("Slicing/FinishMoney").Transform.GetChild(0).SceneObject;
        var label = block.GetComponentInChildren<TextLabel3D>()!;
        Assert.Equal("+" + pays, label.Text); // shows its worth before the cut
        int changes = 0;
        LevelController.instance!.OnChangeCurrency.AddListener(() => changes++);

        block.GetComponent<SlicedReward>()!.GetReward();

        Assert.Equal("+" + pays, label.Text);
        Assert.Equal(10 + pays, SaveLoadManager.data.currency);
        // The file is read back as well as the record in memory, so the payment must be saved as
        // part of GetReward.
        Assert.Equal(10 + pays, ReadStrict(SavePath).currency);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// The load must fail with a message that names the scene file, the object's path and the
    /// field, so a content mistake can be found from the text alone.
    /// </summary>
    [Fact]
    public void A_zone_with_fewer_than_five_block_templates_fails_the_load_naming_the_field()
    {
        var e = Assert.Throws<Edgewise.Engine.Content.ContentException>(() => Host.LoadSceneFile("scenes/zone-short.scene.json"));
        Assert.Contains("zone-short.scene.json", e.Message);
        Assert.Contains("Slicing/FinishMoney", e.Message);
        Assert.Contains("moneyBlocks has 4 templates; the zone needs 5", e.Message);
    }

    [Fact]
    public void Blocks_of_one_zone_pay_and_label_alike_without_building_a_new_label_for_the_same_amount()
    {
        Load(level: 2);
        var zone = Host.Find("Slicing/FinishMoney").Transform;
        var first = zone.GetChild(0).SceneObject.GetComponentInChildren<TextLabel3D>()!;
        string before = first.Text;
        zone.GetChild(0).SceneObject.GetComponent<SlicedReward>()!.GetReward();
        // Compares references, not text: an equal but newly built string would fail here.
        Assert.Same(before, first.Text);
        Assert.Equal("+5", first.Text);
        Assert.Equal("+5", zone.GetChild(49).SceneObject.GetComponentInChildren<TextLabel3D>()!.Text);
    }
}
