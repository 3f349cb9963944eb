/*
 * Checks the pause menu without a window, by sending it pointer positions and key moves and
 * reading back its state and the command it returns. Open shows the first page, a press and
 * release on the same control activate it, and the returned MenuCommand tells the caller what to
 * do. Changes on the settings page go into the PlayerSettings object the menu was built with, so
 * the tests read them there. MenuLayout turns a row index and a row count into a rectangle, which
 * the tests use to aim the pointer.
 */
using System.Numerics;
using Edgewise.Desktop.Overlay;
using Edgewise.Desktop.Settings;
using Xunit;

namespace Edgewise.Desktop.Tests.Overlay;

public sealed class PauseMenuTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so changed settings and an open menu
    /// don't carry over.
    /// </summary>
    private readonly PlayerSettings _settings = new();
    private readonly PauseMenu _menu;
    private readonly MenuLayout _layout = new(540, 960);

    public PauseMenuTests() => _menu = new PauseMenu(_settings);

    private Vector2 CentreOf(int index)
    {
        // Rows are placed by the item count of the page now shown, so a position is good only
        // until the page changes. X and Y are the top left corner, Z the width and W the height.
        var r = _layout.Row(index, _menu.Items.Count);
        return new Vector2(r.X + r.Z * 0.5f, r.Y + r.W * 0.5f);
    }

    /// <summary>
    /// Searches only the page now shown and throws for a control that isn't on it, so a test can't
    /// click a wrong row unnoticed.
    /// </summary>
    private int IndexOf(MenuItem item)
    {
        for (int i = 0; i < _menu.Items.Count; i++)
            if (_menu.Items[i] == item) return i;
        throw new InvalidOperationException(item + " is not on this page");
    }

    private MenuCommand Click(MenuItem item)
    {
        var at = CentreOf(IndexOf(item));
        _menu.PointerDown(at, _layout);
        return _menu.PointerUp(at, _layout);
    }

    [Fact]
    public void Opening_shows_resume_restart_settings_quit_with_resume_focused()
    {
        _menu.Open(fromFocusLoss: false);
        Assert.Equal(new[] { MenuItem.Resume, MenuItem.Restart, MenuItem.Settings, MenuItem.Quit }, _menu.Items);
        Assert.Equal(0, _menu.Focus);
        Assert.Equal("Pause", _menu.Heading);
    }

    [Fact]
    public void A_focus_loss_says_paused()
    {
        _menu.Open(fromFocusLoss: true);
        Assert.Equal("Paused", _menu.Heading);
    }

    [Theory]
    [InlineData(MenuItem.Resume, MenuCommand.Resume)]
    [InlineData(MenuItem.Restart, MenuCommand.Restart)]
    [InlineData(MenuItem.Quit, MenuCommand.Quit)]
    [InlineData(MenuItem.Settings, MenuCommand.None)]
    public void A_click_on_a_control_does_what_it_says(MenuItem item, MenuCommand command)
    {
        _menu.Open(false);
        Assert.Equal(command, Click(item));
    }

    [Fact]
    public void A_press_that_leaves_the_control_before_release_does_nothing()
    {
        _menu.Open(false);
        _menu.PointerDown(CentreOf(IndexOf(MenuItem.Quit)), _layout);
        Assert.Equal(IndexOf(MenuItem.Quit), _menu.Pressed);
        // This point is off the controls, which drops the press, so the release over Resume
        // activates neither Quit nor Resume.
        _menu.PointerMove(new Vector2(5, 5), _layout);
        Assert.Equal(-1, _menu.Pressed);
        Assert.Equal(MenuCommand.None, _menu.PointerUp(CentreOf(IndexOf(MenuItem.Resume)), _layout));
        Assert.True(_menu.IsOpen);
    }

    [Fact]
    public void Keys_walk_round_the_controls_and_enter_activates_the_focused_one()
    {
        _menu.Open(false);
        // Focus starts at 0, so one step back wraps to Quit at 3; the two steps forward wrap to 0
        // and go on to Restart at 1.
        _menu.MoveFocus(-1);
        Assert.Equal(MenuItem.Quit, _menu.Items[_menu.Focus]);
        _menu.MoveFocus(1);
        _menu.MoveFocus(1);
        Assert.Equal(MenuItem.Restart, _menu.Items[_menu.Focus]);
        Assert.Equal(MenuCommand.Restart, _menu.ActivateFocused());
    }

    [Fact]
    public void Hover_follows_the_pointer_and_is_gone_off_the_controls()
    {
        _menu.Open(false);
        _menu.PointerMove(CentreOf(2), _layout);
        Assert.Equal(2, _menu.Hover);
        _menu.PointerMove(new Vector2(2, 2), _layout);
        Assert.Equal(-1, _menu.Hover);
    }

    [Fact]
    public void Settings_toggle_the_player_settings_and_back_returns_to_the_menu()
    {
        _menu.Open(false);
        Click(MenuItem.Settings);
        Assert.True(_menu.OnSettingsPage);
        Assert.Equal(MenuCommand.SettingChanged, Click(MenuItem.HoldToggle));
        Assert.Equal(MenuCommand.SettingChanged, Click(MenuItem.Flashes));
        Assert.Equal(MenuCommand.SettingChanged, Click(MenuItem.CameraShake));
        Assert.Equal(MenuCommand.SettingChanged, Click(MenuItem.Haptics));
        Assert.Equal(MenuCommand.SettingChanged, Click(MenuItem.EffectsMute));
        Assert.Equal(MenuCommand.SettingChanged, Click(MenuItem.Fullscreen));
        // Each control was clicked once on fresh settings, so these are the opposite of the
        // defaults: flashes, shake and haptics start on, the other three off.
        Assert.Equal((true, false, false, false, true, true),
            (_settings.HoldToggle, _settings.Flashes, _settings.CameraShake, _settings.Haptics, _settings.EffectsMuted, _settings.Fullscreen));
        Assert.Equal("Click to hold: on", _menu.Label(MenuItem.HoldToggle));
        // Escape goes back a page first, then resumes.
        Assert.Equal(MenuCommand.None, _menu.Back());
        Assert.False(_menu.OnSettingsPage);
        Assert.Equal(MenuItem.Settings, _menu.Items[_menu.Focus]);
        Assert.Equal(MenuCommand.Resume, _menu.Back());
    }

    [Fact]
    public void Volume_steps_with_left_and_right_and_stays_in_range()
    {
        _settings.EffectsVolume = 0.9f;
        _menu.Open(false);
        Click(MenuItem.Settings);
        Assert.Equal(MenuItem.EffectsVolume, _menu.Items[_menu.Focus]);
        Assert.Equal(MenuCommand.SettingChanged, _menu.Adjust(1));
        // The second step up must leave the volume at exactly 1, and the fifteen steps down must
        // end at exactly 0, not below.
        _menu.Adjust(1);
        Assert.Equal(1f, _settings.EffectsVolume);
        for (int i = 0; i < 15; i++) _menu.Adjust(-1);
        Assert.Equal(0f, _settings.EffectsVolume);
        // The next control down has no value to step, so left and right do nothing on it.
        _menu.MoveFocus(1);
        Assert.Equal(MenuCommand.None, _menu.Adjust(1));
    }

    [Fact]
    public void A_click_on_a_volume_bar_sets_the_volume_where_it_landed()
    {
        _menu.Open(false);
        Click(MenuItem.Settings);
        int i = IndexOf(MenuItem.MusicVolume);
        var bar = _layout.Slider(i, _menu.Items.Count);
        // The volume is the pointer's share of the bar's width from the left end, so a point 30%
        // along gives 0.3.
        var at = new Vector2(bar.X + bar.Z * 0.3f, bar.Y + bar.W * 0.5f);
        _menu.PointerDown(at, _layout);
        Assert.Equal(MenuCommand.SettingChanged, _menu.PointerUp(at, _layout));
        Assert.Equal(0.3f, _settings.MusicVolume, 3);
    }

    [Fact]
    public void The_card_and_its_controls_fit_the_smallest_window()
    {
        foreach (var layout in new[] { new MenuLayout(360, 640), new MenuLayout(1080, 1920), new MenuLayout(432, 768) })
        {
            // The opening page has 4 rows; 10 makes a longer page, which is harder to fit into 360
            // by 640.
            foreach (int count in new[] { 4, 10 })
            {
                var card = layout.Card(count);
                Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Z <= layout.Width && card.Y + card.W <= layout.Height, $"card {card} in {layout}");
                // Starts at 1 because each row is compared with the one above it; rows may touch
                // but not overlap.
                for (int i = 1; i < count; i++) Assert.True(layout.Row(i, count).Y >= layout.Row(i - 1, count).Y + layout.Row(i - 1, count).W);
            }
        }
    }
}
