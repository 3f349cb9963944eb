/*
 * Checks how buttons answer the pointer, on scene 2 of the test content. Each test starts the
 * scene and steps one frame, looks a button up, presses and releases at its screen centre through
 * Host, and compares what it sees with what it read at rest. Each PointerDown or PointerUp is
 * followed by at least one step before results are checked. The first three tests cover
 * CustomButton, the last HoldableButton, which also reports held frames.
 */
using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Mathematics;
using Edgewise.Game.Tests.Run;
using Edgewise.Game.Ui;
using Xunit;

namespace Edgewise.Game.Tests.Ui;

public sealed class ButtonTests : RunTestBase
{
    private const int UiScene = 2;

    private CustomButton Button(string name, out Image image)
    {
        var button = Host.Get<CustomButton>("Canvas/" + name);
        image = button.GetComponent<Image>()!;
        return button;
    }

    /// <summary>
    /// Records the events in the order they fire. The click entry carries the button's Y read at
    /// that moment, so comparing it with the rest height also proves that the button had risen
    /// before the click was raised.
    /// </summary>
    private static void Count(CustomButton button, List<string> into)
    {
        button.PointerDown.AddListener(() => into.Add("down"));
        button.PointerUp.AddListener(() => into.Add("up"));
        button.PointerClick.AddListener(() => into.Add("click:" + button.Transform.LocalPosition.Y));
    }

    [Fact]
    public void A_new_button_is_enabled_sinks_by_six_while_held_and_keeps_its_size_and_picture()
    {
        Host.Start(UiScene);
        Host.Step();
        var button = Button("Plain", out var image);
        var heard = new List<string>();
        Count(button, heard);
        // Read while nothing is pressed: a read during the hold would give the sunken position, 6
        // lower.
        var rest = button.Transform.LocalPosition;
        var picture = image.sprite;
        var point = Host.ScreenCenterOf("Canvas/Plain");
        Assert.True(button.IsEnabled);

        Host.PointerDown(point);
        Host.Step();
        Assert.Equal(rest.Y - 6f, button.Transform.LocalPosition.Y, 1e-4f);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        Assert.Same(picture, image.sprite);

        Host.PointerUp(point);
        Host.Step();
        Assert.Equal(rest, button.Transform.LocalPosition);
        Assert.Same(picture, image.sprite);
        // The click comes after the release, with the button back in place.
        Assert.Equal(new[] { "down", "up", "click:" + rest.Y }, heard);
    }

    [Fact]
    public void With_scaling_the_button_shrinks_while_held_and_returns_to_the_scale_it_woke_with()
    {
        Host.Start(UiScene);
        Host.Step();
        var button = Button("Scaled", out var image);
        var normal = image.sprite;
        var point = Host.ScreenCenterOf("Canvas/Scaled");

        Host.PointerDown(point);
        Host.Step();
        // The held scale is 0.9 outright, not a share of the 1.5 it woke with, which would be
        // 1.35.
        Assert.Equal(new Vector3(0.9f), button.Transform.LocalScale);
        Assert.EndsWith("pressed.png", image.sprite!.Path);

        Host.PointerUp(point);
        Host.Step();
        Assert.Equal(new Vector3(1.5f), button.Transform.LocalScale);
        Assert.Same(normal, image.sprite);
    }

    [Theory]
    [InlineData("Plain", "normal.png")]    // no disabled picture: the normal one stays
    [InlineData("Scaled", "disabled.png")]
    public void A_disabled_button_ignores_the_pointer_but_can_still_be_clicked_by_code(string name, string look)
    {
        Host.Start(UiScene);
        Host.Step();
        var button = Button(name, out var image);
        var heard = new List<string>();
        Count(button, heard);
        var rest = button.Transform.LocalPosition;
        var scale = button.Transform.LocalScale;

        button.IsEnabled = false;
        // The picture changes in the setter itself: no frame has run since the assignment.
        Assert.EndsWith(look, image.sprite!.Path);
        Host.TapOn("Canvas/" + name);

        Assert.Empty(heard);
        Assert.Equal(rest, button.Transform.LocalPosition);
        Assert.Equal(scale, button.Transform.LocalScale);

        // InvokeClick does not go through down and up, hence one entry, even though the button is
        // still disabled.
        button.InvokeClick();
        Assert.Single(heard);

        button.IsEnabled = true;
        Assert.EndsWith("normal.png", image.sprite!.Path);
    }

    [Fact]
    public void A_hold_of_three_frames_reports_down_once_held_every_frame_and_up_once()
    {
        Host.Start(UiScene);
        Host.Step();
        var hold = Host.Get<HoldableButton>("Canvas/Hold");
        var image = hold.GetComponent<Image>()!;
        var heard = new List<string>();
        hold.OnDown.AddListener(() => heard.Add("down"));
        hold.OnPressed.AddListener(() => heard.Add("held"));
        hold.OnUp.AddListener(() => heard.Add("up"));
        var point = Host.ScreenCenterOf("Canvas/Hold");

        Host.PointerDown(point);
        // Three frames with the pointer down give three held entries; the release comes before the
        // next step, so no fourth is added. The two steps after it would expose a second up or a
        // late held.
        Host.Step(3);
        Assert.True(hold.buttonPressed);
        Assert.Equal(Color.FromHex("#3AA0FF"), image.color);
        Host.PointerUp(point);
        Host.Step(2);

        Assert.False(hold.buttonPressed);
        Assert.Equal(Color.White, image.color);
        Assert.Equal(new[] { "down", "held", "held", "held", "up" }, heard);
    }
}
