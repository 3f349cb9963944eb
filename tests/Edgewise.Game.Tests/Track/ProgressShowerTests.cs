/*
 * Takes a progress bar through one run on a 20 unit track with a 10 unit extension: the mover's
 * distance fills it while it is still slid away, then Show and Hide move it in and out.
 */
using System.Numerics;
using Edgewise.Engine.Interface;
using Edgewise.Engine.Scenes;
using Edgewise.Game.Tests.Run;
using Edgewise.Game.Track;
using Xunit;

namespace Edgewise.Game.Tests.Track;

public sealed class ProgressShowerTests : RunTestBase
{
    [Fact]
    public void The_bar_starts_hidden_fills_with_progress_while_hidden_and_stays_full_in_the_money_zone()
    {
        var track = StraightTrack(20);
        Extend(track, 10);
        var mover = Mover(track);
        var canvas = Make("Canvas", o => { o.AddComponent<RectTransform>(); o.AddComponent<Canvas>(); });
        var bar = Make("Bar", o =>
        {
            o.AddComponent<RectTransform>();
            var image = o.AddComponent<Image>();
            var shower = o.AddComponent<ProgressShower>();
            shower.progressBar = image;
            shower.mover = mover;
            shower.slideOffset = 300f;
            shower.slideTime = 0.4f;
        }, parent: canvas.Transform).GetComponent<ProgressShower>()!;
        Host.Step();
        var image = bar.progressBar;
        Assert.Equal(bar.startPosition + new Vector3(0, 300f, 0), bar.Transform.Position);

        mover.SetDistancePosition(5f);
        Host.Step();
        // 5 of the authored 20 units is 0.25; measured against the full 30 it would be 0.17.
        Assert.Equal(0.25f, image.fillAmount, 1e-3f);

        // The finish line, a point on the extension and its end: 24 / 20 would be 1.2, so the fill
        // must stay capped at one.
        foreach (float d in new[] { 20f, 24f, 30f })
        {
            mover.SetDistancePosition(d);
            Host.Step();
            Assert.Equal(1f, image.fillAmount);
        }

        bar.Show();
        // Half a second outlasts the slide time of 0.4, so the bar has come to rest before it is
        // compared.
        Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(bar.startPosition, bar.Transform.Position) < 1e-3f);
        bar.Hide();
        Host.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(bar.slidePosition, bar.Transform.Position) < 1e-3f);
    }
}
