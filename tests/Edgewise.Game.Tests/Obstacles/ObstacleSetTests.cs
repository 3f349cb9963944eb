/*
 * Checks how rows of obstacles are drawn from a catalogue by kind and level, laid out along the
 * track spline and then cut. Most tests call Unpack, which saves the level number, loads the run
 * with a callback that places sets through Set, and returns what the slice controller then holds.
 * The saved level is both the seed of the draws and the limit on which entries qualify, so it must
 * be written before the load. Expected rows are recomputed from the catalogue or from cut lengths
 * and compared with the objects' sliceStart and sliceEnd.
 */
using Edgewise.Engine.Content;
using Edgewise.Engine.Mathematics;
using Edgewise.Engine.Splines;
using Edgewise.Game.Obstacles;
using Edgewise.Game.Progress;
using Edgewise.Game.Run;
using Edgewise.Game.Settings;
using Edgewise.Game.Tests.Run;
using Edgewise.Game.Track;
using Xunit;

namespace Edgewise.Game.Tests.Obstacles;

/// <summary>
/// Obstacle sets drawn from the fixture catalogue: easy apple (cut 2) and bread (3) from level 1, easy cheese
/// (1) at levels 2 to 9, hard log (4) from level 3, mid cheese at level 5 only.
/// </summary>
public sealed class ObstacleSetTests : RunTestBase
{
    private const string Catalogue = "settings/obstacles.json";

    private ObstaclesSettings Settings => Host.Runtime.Content.Assets.Load<ObstaclesSettings>(Catalogue);

    /// <summary>
    /// The level reaches a run through the save data, so a change made after the scene has loaded
    /// comes too late for its draws.
    /// </summary>
    private static void SaveLevel(int level)
    {
        var data = SaveLoadManager.data;
        data.currentLevel = level;
        SaveLoadManager.SaveGeneralData(data);
    }

    /// <summary>
    /// Needs a loaded scene with Track and Slicing in it, so call it from the callback given to
    /// Unpack. The slots run in order along the track, and gap is the space between neighbouring
    /// slots.
    /// </summary>
    private ObstacleSetHandler Set(string name, float at, float gap, params ObstacleType[] slots)
    {
        ObstacleSetHandler set = null!;
        var spline = Host.Get<Spline>("Track");
        Make(name, o =>
        {
            o.AddComponent<SplineObject>().spline = spline;
            set = o.AddComponent<ObstacleSetHandler>();
            set.list = slots;
            set.obstaclesSettings = Settings;
            set.distanceBetweenObstacles = gap;
        }, Host.Find("Slicing").Transform);
        // The distance is where the middle of the row goes, not its start. The spline object is
        // not assigned here, so it is read only once Make has returned.
        set.splineObject.SetPositionByDistance(at);
        return set;
    }

    /// <summary>Loads the level at <paramref name="level"/>, lets <paramref name="place"/> make sets, seeds and starts.</summary>
    private List<SlicedObject> Unpack(int level, Action place)
    {
        SaveLevel(level);
        LoadRun(place);
        // Callers copy this list before sorting it, so that the order the controller works with is
        // left alone.
        return SliceController.instance!.cuttedObjects;
    }

    /// <summary>
    /// Gives entries such as Log:9, sorted ordinally. Two results are therefore equal when the same
    /// obstacles with the same toughness were made, whatever their places on the track.
    /// </summary>
    private static List<string> Names(List<SlicedObject> objects)
    {
        var names = new List<string>();
        foreach (var o in objects) names.Add(o.Name + ":" + o.toughness);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>
    /// The rows sit on both sides of each level limit: cheese is still an easy draw at level 9 and
    /// gone at 10. An empty list means that each draw must return null.
    /// </summary>
    [Theory]
    [InlineData(ObstacleType.easy, 1, new[] { "apple", "bread" })]
    [InlineData(ObstacleType.easy, 2, new[] { "apple", "bread", "cheese" })]
    [InlineData(ObstacleType.easy, 9, new[] { "apple", "bread", "cheese" })]
    [InlineData(ObstacleType.easy, 10, new[] { "apple", "bread" })]
    [InlineData(ObstacleType.hard, 2, new string[0])]
    [InlineData(ObstacleType.hard, 100, new[] { "log" })]       // maxUseLevel 0: no upper limit
    [InlineData(ObstacleType.mid, 5, new[] { "cheese" })]       // maxUseLevel = minUseLevel: that level only
    [InlineData(ObstacleType.mid, 6, new string[0])]
    [InlineData(ObstacleType.lengthy, 5, new string[0])]
    public void The_catalogue_draws_only_entries_of_the_kind_allowed_at_the_level(ObstacleType kind, int level, string[] allowed)
    {
        Host.Step();
        var settings = Settings;
        var random = new KnuthRandom(7);
        var seen = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            var o = settings.GetObstacles(kind, level, random);
            if (allowed.Length == 0)
            {
                Assert.Null(o);
                continue;
            }
            // Split cuts at the first dot, so a path ending in apple.template.json gives apple.
            seen.Add(Path.GetFileName(o!.pref.Path).Split('.')[0]);
        }
        // A set has no order, so both sides are sorted. The comparison fails on a name that should
        // not appear and also on an allowed one that was never drawn.
        Assert.Equal(allowed.OrderBy(a => a), seen.OrderBy(a => a));
    }

    /// <summary>
    /// A draw with no candidates must not consume a random number, or an empty slot would shift the
    /// draws after it. The next raw number is compared with the first one from a fresh generator of
    /// the same seed.
    /// </summary>
    [Fact]
    public void A_kind_without_entries_leaves_the_generator_where_it_was()
    {
        Host.Step();
        var settings = Settings;
        var random = new KnuthRandom(3);
        Assert.Null(settings.GetObstacles(ObstacleType.lengthy, 1, random));
        var next = random.NextRaw();
        Assert.Equal(new KnuthRandom(3).NextRaw(), next);
    }

    /// <summary>
    /// Replays the draws outside the level and expects the same row. Level 1 fills only the easy
    /// slot, level 3 adds the hard one, and level 5 is the one case here that fills all three.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(9)]
    public void A_level_draws_its_obstacles_from_its_own_generator_seeded_with_the_saved_level(int level)
    {
        // The level scene carries no level controller: the draws belong to the level's slicing, not to a
        // singleton that seeds the shared catalogue.
        var objects = Unpack(level, () => Set("Set", at: 20f, gap: 1f, ObstacleType.easy, ObstacleType.hard, ObstacleType.mid));
        // Sorting by start on the track recovers the slot order, whatever order the controller
        // lists the objects in.
        var order = new List<SlicedObject>(objects);
        order.Sort((a, b) => a.sliceStart.CompareTo(b.sliceStart));

        // One generator serves all three kinds, so the loop must ask for them in the order of the
        // slots. Kinds with no entry at this level return null and leave the expected row shorter.
        var draws = new KnuthRandom(level);
        var expected = new List<string>();
        foreach (var kind in new[] { ObstacleType.easy, ObstacleType.hard, ObstacleType.mid })
            if (Settings.GetObstacles(kind, level, draws) is { } o) expected.Add(Path.GetFileName(o.pref.Path).Split('.')[0] + ":" + o.toughnes);
        var made = new List<string>();
        // Objects carry names such as Log while the template files are lower case, hence the
        // conversion before comparing.
        foreach (var o in order) made.Add(o.Name.ToLowerInvariant() + ":" + o.toughness);
        Assert.Equal(expected, made);
    }

    [Fact]
    public void Drawing_leaves_the_shared_catalogue_as_it_was_loaded()
    {
        var before = Names(Unpack(4, () => Set("Set", at: 20f, gap: 1f, ObstacleType.easy, ObstacleType.easy, ObstacleType.hard)));
        // Another level drawing from the same catalogue asset (it stays loaded) cannot move the next level's draws.
        Unpack(5, () => { for (int i = 0; i < 6; i++) Set("Other" + i, at: 4f + i * 5f, gap: 0.5f, ObstacleType.easy); });
        var again = Names(Unpack(4, () => Set("Set", at: 20f, gap: 1f, ObstacleType.easy, ObstacleType.easy, ObstacleType.hard)));
        Assert.Equal(before, again);
        // Looks at private fields as well, so adding any instance field to ObstaclesSettings that
        // is not a list of obstacles fails here. Per-level state such as a generator has to live
        // elsewhere.
        var fields = typeof(ObstaclesSettings).GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
        Assert.All(fields, f => Assert.True(f.FieldType == typeof(List<Obstacle>), $"ObstaclesSettings.{f.Name} holds run-time state"));
    }

    /// <summary>
    /// With a single slot no gap counts, so the row is just the cut length: an apple (2) spans 19
    /// to 21, bread (3) spans 18.5 to 21.5.
    /// </summary>
    [Fact]
    public void A_set_of_one_slot_puts_its_obstacle_exactly_at_the_sets_place_and_removes_itself()
    {
        var objects = Unpack(1, () => Set("Set", at: 20f, gap: 1f, ObstacleType.easy));
        var only = Assert.Single(objects);
        Assert.Equal(20f, only.splineObject.GetPositionDistance(), 1e-4f);
        Assert.Equal(20f - only.GetCutLength() / 2f, only.sliceStart, 1e-4f);
        Host.Step();
        Assert.Empty(Host.FindComponents<ObstacleSetHandler>());
        // The obstacle hangs under Slicing, the parent the set had, so it outlives the set's
        // removal.
        Assert.Same(Host.Find("Slicing").Transform, only.Transform.Parent);
    }

    [Fact]
    public void The_row_is_centred_on_the_set_with_the_gaps_and_repeated_kinds_share_one_draw()
    {
        // Level 3: easy is apple or bread, hard is the log (cut 4).
        var objects = Unpack(3, () => Set("Set", at: 20f, gap: 1.5f, ObstacleType.easy, ObstacleType.hard, ObstacleType.easy));
        Assert.Equal(3, objects.Count);
        var byStart = new List<SlicedObject>(objects);
        byStart.Sort((a, b) => a.sliceStart.CompareTo(b.sliceStart));
        var easy = byStart[0];
        Assert.Equal(easy.Name, byStart[2].Name);
        Assert.Equal("Log", byStart[1].Name);
        Assert.Equal(9f, byStart[1].toughness);

        float e = easy.GetCutLength();
        // Two gaps plus three cut lengths. With apples that is 3 + 4 + 4 = 11, so the row runs
        // from 14.5 to 25.5: apple to 16.5, log from 18 to 22, apple from 23.5.
        float total = 1.5f * 2 + e * 2 + 4f;
        Assert.Equal(20f - total / 2f, byStart[0].sliceStart, 1e-4f);
        Assert.Equal(byStart[0].sliceEnd + 1.5f, byStart[1].sliceStart, 1e-4f);
        Assert.Equal(byStart[1].sliceEnd + 1.5f, byStart[2].sliceStart, 1e-4f);
        Assert.Equal(20f + total / 2f, byStart[2].sliceEnd, 1e-4f);
        // The toughness is the catalogue's, not the template's own 50.
        Assert.All(objects, o => Assert.NotEqual(50f, o.toughness));
    }

    [Fact]
    public void An_empty_slot_keeps_its_gap_in_the_total_so_the_row_ends_one_gap_short()
    {
        // Level 1 has no hard entry.
        var objects = Unpack(1, () => Set("Set", at: 20f, gap: 2f, ObstacleType.easy, ObstacleType.hard));
        var only = Assert.Single(objects);
        // Two slots count one gap even though the second stays empty. With an apple the total is
        // 4, so it starts at 18 and ends at 20, one gap before the row's end at 22.
        float total = 2f + only.GetCutLength();
        Assert.Equal(20f - total / 2f, only.sliceStart, 1e-4f);
        Assert.Equal(20f + total / 2f - 2f, only.sliceEnd, 1e-4f);
    }

    [Fact]
    public void The_same_level_number_gives_the_same_obstacles_and_the_next_one_draws_afresh()
    {
        List<string> Draw(int level)
        {
            var objects = Unpack(level, () =>
            {
                // Each set has one slot and so one draw. Centres lie 4 apart and the longest easy
                // cut is 3, so sorting by start keeps the sets in the order they were made.
                for (int i = 0; i < 8; i++) Set("Set" + i, at: 4f + i * 4f, gap: 0.5f, ObstacleType.easy);
            });
            var order = new List<SlicedObject>(objects);
            order.Sort((a, b) => a.sliceStart.CompareTo(b.sliceStart));
            var names = new List<string>();
            foreach (var o in order) names.Add(o.Name);
            return names;
        }

        var first = Draw(4);
        var again = Draw(4);
        Assert.Equal(first, again);
        // Over 8 draws from three entries, a different seed gives a different row (checked for these seeds).
        Assert.NotEqual(first, Draw(5));
    }

    [Fact]
    public void An_inactive_set_is_never_unpacked_and_the_sets_after_it_draw_as_if_it_were_absent()
    {
        List<string> Draw(bool withInactive)
        {
            var objects = Unpack(4, () =>
            {
                Set("A", at: 8f, gap: 0.5f, ObstacleType.easy, ObstacleType.hard);
                // Placed between A and B on purpose: if it took a draw, those of the sets after it
                // would move. It is switched off inside the callback, before the level starts.
                if (withInactive) Set("Off", at: 16f, gap: 0.5f, ObstacleType.easy).SceneObject.SetActive(false);
                Set("B", at: 24f, gap: 0.5f, ObstacleType.easy);
                Set("C", at: 32f, gap: 0.5f, ObstacleType.easy);
            });
            return Names(objects);
        }

        var without = Draw(false);
        // This run has to come last, because the checks below look for Off in the scene it leaves
        // loaded.
        var with = Draw(true);
        Assert.Equal(without, with);
        Host.Step();
        var off = Host.Find("Slicing/Off");
        Assert.False(off.IsDestroyed);
        Assert.Empty(off.GetComponent<ObstacleSetHandler>()!.usedType);
    }

    /// <summary>
    /// Each scene uses a template lacking one part. The load itself must throw, with a message that
    /// names both the template file and the missing part.
    /// </summary>
    [Theory]
    [InlineData("no-spline", "SplineObject")]
    [InlineData("no-visualiser", "SliceVisualiser")]
    [InlineData("no-effect", "particles")]
    public void A_catalogue_template_that_could_never_be_cut_fails_the_load_in_one_line(string bad, string missing)
    {
        var e = Assert.Throws<ContentException>(() => Host.LoadSceneFile($"scenes/set-{bad}.scene.json"));
        Assert.DoesNotContain('\n', e.Message);
        Assert.Contains($"templates/{bad}.template.json", e.Message);
        Assert.Contains(missing, e.Message);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(-2, 2)]
    [InlineData(0, 1)]
    public void Min_max_values_draw_within_both_ends_inclusive(int min, int max)
    {
        Host.Step();
        var range = new MinMaxValue(min, max);
        // Count is the distance between the ends, one less than the number of whole values: -2 to
        // 2 gives 4 but five different draws, and 3 to 3 gives 0 but still yields 3.
        Assert.Equal(max - min, range.Count);
        var seen = new HashSet<int>();
        for (int i = 0; i < 500; i++)
        {
            int v = range.Value;
            Assert.InRange(v, min, max);
            seen.Add(v);
        }
        Assert.Equal(max - min + 1, seen.Count);

        var f = new MinMaxFloatValue(min, max);
        Assert.Equal(max - min, f.Count);
        for (int i = 0; i < 100; i++) Assert.InRange(f.Value, min, max);
    }

    [Fact]
    public void Cutting_a_row_of_unpacked_obstacles_allocates_nothing_per_frame()
    {
        // Level 3: apples, bread and logs with pieces, stains and two cutting effects, one set every 3 units.
        var objects = Unpack(3, () =>
        {
            // Centres run from 3 to 36, and every third set is a log (9, 18, 27, 36). At level 3
            // both kinds have entries, so all twelve slots are filled.
            for (int i = 0; i < 12; i++) Set("Set" + i, at: 3f + i * 3f, gap: 0.5f, i % 3 == 2 ? ObstacleType.hard : ObstacleType.easy);
        });
        Assert.Equal(12, objects.Count);
        var knife = Host.Get<Slicer>("Carrier");
        knife.sharpness = 20f;
        // The fever's own first burst is not part of cutting; the gauge stays still here.
        Host.Find("Fever").SetActive(false);
        knife.StartMove();
        // Warm-up: the first sets, so each effect, stain and piece kind has been seen once.
        Host.StepUntil(() => knife.mover.distancePosition >= 12f);
        // The counter is static and already includes the warm-up cuts, so only its growth is
        // judged.
        int cutBefore = SliceController.objectsCut;

        // Counts this thread's allocations only. Keep everything but the stepping out of the loop,
        // since an allocation by the test itself would be counted too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = 0;
        // The frame limit ends the loop if the knife stalls before 38.
        while (knife.mover.distancePosition < 38f && frames < 1000)
        {
            Host.Step();
            frames++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // Without this a knife that cut nothing would pass with zero bytes.
        Assert.True(SliceController.objectsCut - cutBefore >= 7, "the measured stretch must cut objects");
        Assert.Equal(0L, bytes);
    }
}
