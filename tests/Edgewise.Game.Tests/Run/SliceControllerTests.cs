/*
 * Moves the knife to chosen distances and checks what the slice controller does with each object:
 * its events, progress, toughness, particle effects and haptic ticks. An object covers the stretch
 * from its position plus "from" to its position plus "to", and the controller compares the knife's
 * distance with those two ends. Objects must be laid out inside LoadWith, because the controller
 * gathers them once at load; Record and the direct moves come after it. Most tests set the
 * distance by hand, while the last lets the knife run to check its speed.
 */
using Edgewise.Game.Run;
using Xunit;

namespace Edgewise.Game.Tests.Run;

/// <summary>How the knife's distance becomes the start, progress and end of each object's cut, and the toughness in its way.</summary>
public sealed class SliceControllerTests : SliceTestBase
{
    /// <summary>
    /// Holds the events in the order they were raised, so the asserts check order as well as
    /// presence.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// Call it after loading, when the controller exists; cuts made before that leave no entry.
    /// </summary>
    private void Record(SliceController c)
    {
        c.OnStartSliceObject.AddListener(o => _events.Add("start " + o.Name));
        c.OnSlicingObject.AddListener(o => _events.Add("slicing " + o.Name));
        c.OnEndSliceObject.AddListener(o => _events.Add("end " + o.Name));
    }

    [Fact]
    public void Overlapping_objects_hand_the_knife_the_larger_toughness_until_the_tougher_one_is_through()
    {
        LoadWith(() =>
        {
            Sliceable("Hard", at: 12f, from: -2f, to: 2f, toughness: 8f);   // 10..14
            Sliceable("Soft", at: 16f, from: -4f, to: 4f, toughness: 5f);   // 12..20
        });

        // (distance, toughness handed to the knife after that move)
        (float d, float t)[] steps = { (9f, 0f), (11f, 8f), (13f, 8f), (14f, 8f), (15f, 5f), (20f, 5f), (21f, 0f) };
        // The move that completes an object still counts its toughness: at 14 the hard one ends
        // but 8 is handed over, and only the move to 15 drops to 5. The soft one does the same at
        // 20 and 21.
        foreach (var (d, t) in steps)
        {
            MoveTo(d);
            Assert.Equal(t, Knife.currentToughness);
        }
    }

    [Fact]
    public void The_cut_starts_exactly_at_its_start_and_completes_exactly_at_its_end()
    {
        LoadWith(() => Sliceable("Apple", at: 10f, from: -1f, to: 1f, toughness: 2f));
        var apple = Controller.cuttedObjects[0];
        Record(Controller);
        Assert.Equal(9f, apple.sliceStart);
        Assert.Equal(11f, apple.sliceEnd);

        MoveTo(8.999f);
        Assert.Empty(_events);

        // The start itself belongs to the cut, so one move raises both events, with progress still
        // at 0.
        MoveTo(9f);
        Assert.Equal(new[] { "start Apple", "slicing Apple" }, _events);
        Assert.Equal(0f, apple.slicingProgress);
        Assert.Contains(apple, Controller.currentCuttedObjects);

        MoveTo(10.5f);
        // The knife is 1.5 into a cut of length 2, from 9 to 11, and 1.5 / 2 = 0.75.
        Assert.Equal(0.75f, apple.slicingProgress, 1e-5f);
        Assert.False(apple.isSliced);

        _events.Clear();
        // The completing move raises the end event alone, without a last slicing event.
        MoveTo(11f);
        Assert.Equal(new[] { "end Apple" }, _events);
        Assert.True(apple.isSliced);
        Assert.Equal(1f, apple.slicingProgress);
        Assert.DoesNotContain(apple, Controller.currentCuttedObjects);

        // Cut through: never visited again, and no longer in the knife's way.
        _events.Clear();
        // This steps back inside 9..11, where only the sliced mark keeps the object from being cut
        // again.
        MoveTo(10.9f);
        Assert.Empty(_events);
        Assert.Equal(0f, Knife.currentToughness);
    }

    [Fact]
    public void An_object_passed_in_one_step_ends_without_a_start_or_an_effect_but_its_toughness_counts()
    {
        LoadWith(() => Sliceable("Melon", at: 10f, from: -1f, to: 1f, toughness: 6f));
        var melon = Controller.cuttedObjects[0];
        Record(Controller);
        int ownEnds = 0;
        melon.OnEndSlice.AddListener(() => ownEnds++);

        // A single move jumps over the whole 9..11 stretch, so no step falls inside it.
        MoveTo(30f);

        Assert.Equal(new[] { "end Melon" }, _events);
        Assert.Equal(1, ownEnds);
        Assert.Equal(6f, Knife.currentToughness);
        Assert.Empty(Controller.cuttingParticles);
        Assert.True(melon.isSliced);
        // The full visual: whole mesh hidden, pieces out and flying; no blend weight was ever set.
        Assert.False(melon.sliceVisualiser.meshRenderer.SceneObject.ActiveSelf);
        // Blend weights follow progress during a cut; with no step inside the cut they stay at 0.
        Assert.All(Weights(melon), w => Assert.Equal(0f, w));
        foreach (var part in melon.sliceVisualiser.sliceParts)
        {
            Assert.True(part.part.SceneObject.ActiveSelf);
            Assert.NotEqual(System.Numerics.Vector3.Zero, part.part.velocity);
        }
        // The counter is static, so an exact 1 also relies on it standing at zero when this level
        // begins.
        Assert.Equal(1, SliceController.objectsCut);
    }

    [Fact]
    public void An_object_reached_while_the_knife_stands_still_is_cut_without_an_effect_and_a_later_start_skips_it()
    {
        LoadWith(() => Sliceable("Cheese", at: 10f, from: -1f, to: 1f));
        var cheese = Controller.cuttedObjects[0];

        // At speed 0 the cut begins and the object joins the current ones, but no particle copy is
        // made.
        MoveTo(9.5f, speed: 0f);
        Assert.Contains(cheese, Controller.currentCuttedObjects);
        Assert.Empty(Controller.cuttingParticles);

        // Starting to move replays copies that exist already; it does not make one for a cut that
        // began without it.
        Knife.StartMove();
        Assert.Empty(Controller.cuttingParticles);
    }

    [Fact]
    public void One_shared_effect_per_template_stops_when_any_of_its_objects_ends_and_plays_again_on_the_next_start_or_move()
    {
        LoadWith(() =>
        {
            Sliceable("A", at: 10f, from: -1f, to: 1f);   // 9..11, juice
            Sliceable("B", at: 12f, from: -2f, to: 2f);   // 10..14, juice
            Sliceable("C", at: 15.5f, from: -1f, to: 1f);   // 14.5..16.5, juice
            Sliceable("D", at: 12f, from: -2f, to: 2f, effect: Crumbs);
        });
        var anchor = Knife.particleSpawnerAnchor;

        // A, B and D are all being cut here, but the dictionary is keyed by template, so three
        // objects give two copies.
        MoveTo(10.5f);
        Assert.Equal(2, Controller.cuttingParticles.Count);
        var juice = Controller.cuttingParticles[Juice];
        var crumbs = Controller.cuttingParticles[Crumbs];
        Assert.NotSame(juice, crumbs);
        Assert.True(juice.IsEmitting);
        Assert.Same(anchor, juice.Transform.Parent);
        Assert.Equal(anchor.Position, juice.Transform.Position);

        MoveTo(11f);   // A ends while B, of the same template, is still being cut
        Assert.False(juice.IsEmitting);
        Assert.True(crumbs.IsEmitting);

        Knife.EndMove();
        Assert.False(crumbs.IsEmitting);
        // The juice copy had been stopped by A's end, not by the halt, yet it plays again because
        // B still uses it.
        Knife.StartMove();   // B and D are still being cut
        Assert.True(juice.IsEmitting);
        Assert.True(crumbs.IsEmitting);

        MoveTo(14f);   // B and D end
        Assert.False(juice.IsEmitting);
        Assert.False(crumbs.IsEmitting);
        MoveTo(14.5f);   // C starts with the same template: the same copy plays again
        Assert.True(juice.IsEmitting);
        Assert.Same(juice, Controller.cuttingParticles[Juice]);
        // C reused the juice copy, so the count has not grown.
        Assert.Equal(2, Controller.cuttingParticles.Count);
    }

    [Fact]
    public void With_nothing_in_range_every_move_sets_the_toughness_back_to_0()
    {
        LoadWith(() => Sliceable("Far", at: 30f, from: -1f, to: 1f, toughness: 9f));
        // A leftover value is planted so that the 0 below must come from the move and not from a
        // fresh knife.
        Knife.currentToughness = 7f;
        MoveTo(5f);
        Assert.Equal(0f, Knife.currentToughness);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void An_object_without_a_cut_length_is_completed_at_the_first_step_that_reaches_it(float length)
    {
        // With length 0 the cut starts and ends at 10; with -1 its end, 9, lies before its start.
        // Both are already over when the knife is at 10, so no start event comes.
        LoadWith(() => Sliceable("Flat", at: 10f, from: 0f, to: length, toughness: 3f));
        var flat = Controller.cuttedObjects[0];
        Record(Controller);

        MoveTo(10f);

        Assert.Equal(new[] { "end Flat" }, _events);
        Assert.True(flat.isSliced);
        // Dividing by a length of 0 at the start point would be 0 / 0, which gives NaN in floating
        // point.
        Assert.False(float.IsNaN(flat.slicingProgress));
    }

    [Fact]
    public void End_of_cut_listeners_run_before_the_object_is_marked_and_before_its_pieces_fly()
    {
        LoadWith(() => Sliceable("Bread", at: 10f, from: -1f, to: 1f));
        var bread = Controller.cuttedObjects[0];
        // Nullable, so a listener that never ran leaves null and fails the asserts below instead
        // of passing as false.
        bool? slicedSeen = null, pieceSeen = null;
        Controller.OnEndSliceObject.AddListener(o =>
        {
            slicedSeen = o.isSliced;
            pieceSeen = o.sliceVisualiser.sliceParts[0].part.SceneObject.ActiveSelf;
        });

        MoveTo(20f);

        Assert.False(slicedSeen);
        Assert.False(pieceSeen);
        Assert.True(bread.isSliced);
    }

    [Fact]
    public void An_object_inactive_when_the_controller_gathers_is_never_cut_even_once_active()
    {
        SlicedObject hidden = null!;
        LoadWith(() => hidden = Sliceable("Hidden", at: 10f, from: -1f, to: 1f, toughness: 4f, active: false));
        Assert.DoesNotContain(hidden, Controller.cuttedObjects);

        // Activating it and stepping once gives the object its normal wake-up, so being absent
        // from the gathered list is all that keeps it uncut in the two moves, one into its stretch
        // and one past it.
        hidden.SceneObject.SetActive(true);
        Host.Step();
        MoveTo(10f);
        MoveTo(20f);

        Assert.False(hidden.isSliced);
        Assert.Equal(0f, Knife.currentToughness);
    }

    [Fact]
    public void Every_step_asks_for_one_tick_per_object_in_range_and_the_cool_down_lets_one_through()
    {
        LoadWith(() =>
        {
            Sliceable("A", at: 10f, from: -2f, to: 2f);
            Sliceable("B", at: 10f, from: -2f, to: 2f);
        });
        var haptics = Host.Runtime.GetSystem<Edgewise.Game.Platform.HapticsService>();
        var vibration = Edgewise.Game.Ui.VibrationController.instance!;
        // The timer counts up and returns to 0 on a tick, so a large value means the cool-down is
        // over and the first request passes.
        vibration.currentCooldownTimer = 10f;
        int before = haptics.SelectionCount;

        MoveTo(9f);   // two objects in range: two requests, one tick, and the cool-down begins
        MoveTo(9.5f);

        // Two moves with two objects in range make four requests; the first resets the timer and
        // the other three are refused. Counting from "before" leaves out ticks given during
        // loading.
        Assert.Equal(before + 1, haptics.SelectionCount);
        Assert.Equal(0f, vibration.currentCooldownTimer);
    }

    [Fact]
    public void A_weak_knife_slows_from_the_step_after_it_reaches_a_tough_object_and_an_upgraded_one_does_not()
    {
        // Fixture tuning: standard 10, reduction 0.2 per point, min 2. Sharpness 1 against toughness 3: 6.
        LoadWith(() => Sliceable("Log", at: 10f, from: -3f, to: 3f, toughness: 3f));
        // Sharpness 1 is two points short of toughness 3; at 0.2 a point that takes 40 percent off
        // the standard 10, leaving 6.
        Knife.sharpness = 1f;
        Knife.StartMove();
        // The log covers 7..13. The step that reaches 7 only hands over the toughness, and the
        // speed answers to it on the next step.
        Host.StepUntil(() => Knife.mover.distancePosition >= 7f);
        Assert.Equal(3f, Knife.currentToughness);
        Host.Step();
        Assert.Equal(6f, Knife.currentSpeed, 1e-4f);

        // Sharpness 4 exceeds toughness 3, so nothing is taken off although the knife is still
        // inside the log.
        Knife.sharpness = 4f;
        Host.Step();
        Assert.Equal(10f, Knife.currentSpeed, 1e-4f);
    }
}
