/*
 * Tests how interface objects place themselves against the screen size, in scene 2. The screen is
 * set before the scene starts, so the objects wake with it; then a MovePanel is taken through
 * show, hide and show again, and the safe-area fitter's anchors are compared with worked-out
 * fractions.
 */
using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Game.Tests.Run;
using Edgewise.Game.Ui;
using Xunit;

namespace Edgewise.Game.Tests.Ui;

public sealed class PanelTests : RunTestBase
{
    private const int UiScene = 2;

    [Theory]
    [InlineData("Slider", -540f)]
    [InlineData("OneWay", 540f)] // leaves on the far side, the way it came in
    public void A_panel_starts_below_slides_into_place_and_leaves_by_its_own_rule(string name, float leavesTo)
    {
        Screen.SetSize(608, 1080);
        Host.Start(UiScene);
        Host.Step();
        var panel = Host.Get<MovePanel>("Canvas/" + name);
        var place = panel.startPosition;
        Assert.Equal(new Vector3(0, -540f, 0), panel.offset);
        Assert.Equal(place.Y - 540f, panel.Transform.Position.Y, 1e-3f);

        panel.Show();
        // The slide ends somewhere between 0.25 s and 0.55 s, so this reading falls inside it.
        Host.StepSeconds(0.25f);
        float midway = panel.Transform.Position.Y;
        Assert.True(midway > place.Y - 540f && midway < place.Y, $"half way through the slide it is between, at {midway}");
        Host.StepSeconds(0.3f);
        Assert.Equal(place, panel.Transform.Position);

        panel.Hide();
        Host.StepSeconds(0.6f);
        Assert.Equal(place.Y + leavesTo, panel.Transform.Position.Y, 1e-3f);

        // Show always comes in from the entry side.
        panel.Show();
        // Read without a step: Show itself puts the panel at the start of its slide, so OneWay
        // jumps from 540 above its place to 540 below.
        Assert.Equal(place.Y - 540f, panel.Transform.Position.Y, 1e-3f);
    }

    [Fact]
    public void The_safe_area_fitter_spans_exactly_the_safe_part_of_the_screen()
    {
        Screen.SetSize(1000, 2000);
        Screen.SetSafeArea(new Rect(0, 100, 1000, 1800));
        Host.Start(UiScene);
        var rect = Host.Get<RectTransform>("Canvas/Safe");

        // Anchors are fractions of the screen: 100 / 2000 = 0.05 and (100 + 1800) / 2000 = 0.95.
        Assert.Equal(new Vector2(0f, 0.05f), rect.anchorMin);
        Assert.Equal(new Vector2(1f, 0.95f), rect.anchorMax);
        Host.Step();
        Assert.Equal(100f, rect.ScreenRect.y, 1e-3f);
        Assert.Equal(1800f, rect.ScreenRect.height, 1e-3f);
    }
}
