/*
 * Tests the shop's small services, each started through StartWith and then driven by stepping
 * simulated time. The banner tests follow its slides through needHide and BannerX, the vibration
 * tests count ticks in the static Haptics counter and read the save file, and the fog tests watch
 * the distances in RenderSettings.Current. The screen-proportion test sets the size before
 * StartWith, because the scale and the log line are made at the start.
 */
using Edgewise.Engine.Assets;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Progress;
using Edgewise.Game.Tests.Knives;
using Edgewise.Game.Ui;
using Xunit;

namespace Edgewise.Game.Tests.Ui;

/// <summary>The banner, the haptics and the fog, on the shop fixture (banner slides in 0.2 s, cool-down 0.1 s, fog +10/+20 over 1 s).</summary>
public sealed class ShopServicesTests : ShopTestBase
{
    private MessageShower Banner => Host.Get<MessageShower>("Hints");
    private float BannerX => Host.Find("Canvas/Banner").Transform.Position.X;
    private string BannerText => Host.Get<Text>("Canvas/Banner/Text").Value;

    [Fact]
    public void A_message_slides_in_from_the_right_and_a_hide_waits_until_it_has_arrived()
    {
        StartWith();
        float home = Banner.startXposition;
        // Out of sight means 1080 left of home. The banner ends there after leaving too, although
        // it enters from the right.
        Assert.Equal(home - 1080f, BannerX);

        Banner.HideMessage(); // off screen: nothing to do
        Assert.False(Banner.needHide);

        Banner.ShowMessage("Drag to merge");
        Host.Step();
        Assert.Equal("Drag to merge", BannerText);
        Assert.True(BannerX > home);
        Banner.HideMessage(); // still sliding in
        // With these, four frames of 0.02 s have passed, 0.08 s of the 0.2 s slide, so the hide is
        // only noted in needHide.
        Host.Step(3);
        Assert.True(Banner.needHide);
        Assert.True(BannerX > home);

        Host.StepSeconds(0.2f); // arrived: it leaves at once, to the left
        Assert.False(Banner.needHide);
        Host.StepSeconds(0.3f);
        Assert.Equal(home - 1080f, BannerX);
        Assert.True(Banner.isHide);
    }

    [Fact]
    public void Two_messages_in_one_frame_show_only_the_later_and_a_queued_one_replaces_the_shown_one_after_it_arrived()
    {
        StartWith();
        float home = Banner.startXposition;
        Banner.ShowMessage("first");
        Banner.ShowMessage("second");
        Host.Step();
        Assert.Equal("second", BannerText);

        Banner.ShowMessage("third");
        Host.StepSeconds(0.25f); // "second" arrived, then left with "third" waiting
        // About 0.27 s in, the banner is on its way out; the text is swapped only after it has
        // gone, so the old words are still read here.
        Assert.Equal("second", BannerText);
        Host.StepSeconds(0.25f);
        Assert.Equal("third", BannerText);
        Host.StepSeconds(0.25f);
        Assert.Equal(home, BannerX);
    }

    [Fact]
    public void A_hide_asked_while_the_banner_slides_out_makes_the_next_message_leave_as_soon_as_it_arrives()
    {
        StartWith();
        float home = Banner.startXposition;
        Banner.ShowMessage("one");
        Host.StepSeconds(0.25f);
        Banner.HideMessage();
        Host.Step(2); // sliding out now
        // This hide comes while the banner is already leaving. The flag is not cleared when the
        // banner gets out, so it is still set when the next message arrives.
        Banner.HideMessage();
        Assert.True(Banner.needHide);
        Host.StepSeconds(0.3f);

        Banner.ShowMessage("two");
        Host.StepSeconds(0.3f);
        Assert.Equal("two", BannerText);
        Assert.True(BannerX < home); // it arrived and went again at once
    }

    [Fact]
    public void Cooled_down_ticks_come_at_most_once_per_frame_and_only_past_the_cool_down_while_plain_ticks_ignore_it()
    {
        StartWith();
        var vibration = VibrationController.instance!;
        var tickFrames = new List<int>();
        for (int frame = 0; frame < 30; frame++) // 0.6 s at 0.02 s a frame
        {
            int before = Haptics.SelectionCount;
            for (int call = 0; call < 5; call++) vibration.CooldownedVibration();
            Assert.InRange(Haptics.SelectionCount - before, 0, 1); // five calls in one frame: one tick at most
            if (Haptics.SelectionCount > before) tickFrames.Add(frame);
            Host.Step();
        }
        // More than 0.1 s of frame time must pass between ticks: five frames of 0.02 s at the least, and the
        // first tick waits as long, since the timer starts at 0.
        Assert.True(tickFrames.Count >= 4, $"ticks at frames {string.Join(", ", tickFrames)}");
        // Five frames sum to about 0.1 s, and rounding decides whether that is already past the
        // limit, hence 5 or 6. Even at six frames apart, ticks at 6, 12, 18 and 24 make the four
        // asked for above.
        Assert.InRange(tickFrames[0], 5, 6);
        for (int i = 1; i < tickFrames.Count; i++) Assert.InRange(tickFrames[i] - tickFrames[i - 1], 5, 6);
        int ticks = Haptics.SelectionCount;
        // Read before the plain ticks, which must neither wait for the timer nor restart it.
        float timer = vibration.currentCooldownTimer;
        vibration.Vibrate();
        vibration.Vibrate();
        Assert.Equal(ticks + 2, Haptics.SelectionCount);
        Assert.Equal(timer, vibration.currentCooldownTimer);
    }

    [Fact]
    public void Toggling_vibration_twice_returns_the_icon_and_the_saved_flag_and_each_toggle_writes_the_file()
    {
        StartWith();
        var icon = Host.Get<Image>("Canvas/Toggle");
        var onSprite = icon.sprite;
        Assert.EndsWith("on.png", onSprite!.Path);

        Host.TapOn("Canvas/Toggle");
        Host.StepSeconds(0.3f);
        Assert.False(SaveLoadManager.data.vibration);
        // Checked in the file, since the flag in memory would change even if the toggle did not
        // save.
        Assert.Contains("\"vibration\": false", File.ReadAllText(SavePath));
        Assert.EndsWith("off.png", icon.sprite!.Path);
        Assert.False(Haptics.Active);

        Host.TapOn("Canvas/Toggle");
        Host.StepSeconds(0.3f);
        Assert.True(SaveLoadManager.data.vibration);
        Assert.Contains("\"vibration\": true", File.ReadAllText(SavePath));
        Assert.Same(onSprite, icon.sprite);
        Assert.Equal(0f, icon.Transform.EulerAngles.Z, 1e-3f);
        Assert.Equal(1, Haptics.SelectionCount); // the tick of switching on; switching off is silent
    }

    [Fact]
    public void A_fog_change_moves_both_distances_over_its_time_and_a_second_one_moves_the_full_amount_at_once()
    {
        StartWith();
        var fog = RenderSettings.Current;
        var change = Host.Get<SceneFog>("Fog");
        change.ChangeFog();
        Host.StepSeconds(0.5f);
        // Half of the 1 s gives 30 + 10 / 2 = 35; the range leaves room for a few frames of 0.2
        // each.
        Assert.InRange(fog.fogStartDistance, 34f, 36f);
        Host.StepSeconds(0.6f);
        Assert.Equal(40f, fog.fogStartDistance);
        Assert.Equal(110f, fog.fogEndDistance);

        // The timer is still past the change time from the first run, so the whole amounts come in
        // one go: 40 to 50 and 110 to 130.
        change.ChangeFog();
        Host.Step();
        Assert.Equal(50f, fog.fogStartDistance);
        Assert.Equal(130f, fog.fogEndDistance);
    }

    [Fact]
    public void A_fog_change_started_in_play_allocates_nothing_and_moves_by_a_step_of_each_frame()
    {
        StartWith();
        var fog = RenderSettings.Current;
        var change = Host.Get<SceneFog>("Fog");
        // A first change warms the code; the one measured starts again from where the level began.
        change.ChangeFog();
        Host.StepSeconds(1.2f);
        // Without setting the timer back, the next change would jump by its full amount at once.
        change.timer = 0f;
        fog.fogStartDistance = 30f;
        fog.fogEndDistance = 90f;

        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        change.ChangeFog();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"starting the fog change allocated {bytes} bytes");

        // One step at the start, then one a frame, each of a frame's time, until the time is used up; then the result.
        float dt = Host.FrameTime, timer = dt, start = 30f + change.fogAdditionalValue.X * dt / change.changeTime;
        Assert.Equal(start, fog.fogStartDistance);
        while (timer < change.changeTime)
        {
            Host.Step();
            timer += dt;
            start += change.fogAdditionalValue.X * dt / change.changeTime;
            Assert.Equal(start, fog.fogStartDistance);
        }
        // The extra frame lands on the exact result, without the rounding gathered by adding many
        // small steps.
        Host.Step();
        Assert.Equal(40f, fog.fogStartDistance);
        Assert.Equal(110f, fog.fogEndDistance);
    }

    [Fact]
    public void With_fog_off_a_fog_change_changes_nothing()
    {
        StartWith();
        var fog = RenderSettings.Current;
        fog.fog = false;
        Host.Get<SceneFog>("Fog").ChangeFog();
        Host.StepSeconds(1.2f);
        Assert.Equal(30f, fog.fogStartDistance);
        Assert.Equal(90f, fog.fogEndDistance);
    }

    /// <summary>
    /// The ratio of height to width need only come close to a pair: 1920 / 1080 is 1.78, and 7:4 =
    /// 1.75 is met before the exact 16:9. In the same way 2400 / 1080 = 2.22 passes for 9:4 = 2.25.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, "Screen has 7:4")] // the first pair that fits, not 16:9
    [InlineData(1080, 2400, "Screen has 9:4")]
    [InlineData(600, 800, "Screen has 4:3")]
    [InlineData(1, 5000, "Screen proportions not recognized")]
    public void The_screen_proportion_is_the_first_fitting_pair(int width, int height, string line)
    {
        Screen.SetSize(width, height);
        StartWith();
        Assert.Contains(line, Host.LogLines);
        var scale = AdaptiveScreen.Instance!.Normailize;
        if (line.StartsWith("Screen has", StringComparison.Ordinal))
        {
            AdaptiveScreen.FindProportion(width, height, out int i, out int j);
            // X follows the pair that was found, Y the true height: at a height of 2400, Y is 1920
            // / 2400 = 0.8.
            Assert.Equal(2f * 960f / i * j / width, scale.X, 1e-6f);
            Assert.Equal(2f * 960f / height, scale.Y, 1e-6f);
        }
        else
        {
            // With no pair found, the scale is a fixed value that does not depend on the screen
            // size.
            Assert.Equal(new System.Numerics.Vector3(1f, 1f, 0f), scale);
        }
    }
}
