/*
 * Checks how RenderProfile splits a frame's memory and time among drawing sections. A frame runs
 * from Begin through a series of Mark calls to EndFrame, and a Mark names the section that has
 * just ended, not the one about to start.
 */
using Edgewise.Desktop.Rendering;
using Xunit;

namespace Edgewise.Desktop.Tests.Rendering;

public sealed class RenderProfileTests
{
    /// <summary>
    /// Storing the arrays in a static field keeps the allocations from being optimised away.
    /// </summary>
    private static byte[]? _kept;

    [Fact]
    public void Allocations_are_charged_to_the_section_they_happen_in_and_only_for_counted_frames()
    {
        var profile = new RenderProfile();
        for (int frame = 0; frame < 4; frame++)
        {
            profile.Begin();
            profile.Mark(RenderProfile.Section.Sky);
            _kept = new byte[4000];
            profile.Mark(RenderProfile.Section.Text);
            profile.Mark(RenderProfile.Section.Interface);
            // Frames 0 and 1 stand for a scene's first pictures, which the figures leave out.
            if (frame < 2) _kept = new byte[100_000];
            profile.Mark(RenderProfile.Section.Effects);
            profile.EndFrame(countBytes: frame >= 2);
        }
        // Two counted frames allocate 4000 bytes each, so the figure is per frame, not the 8000
        // total; the slack covers the array's header.
        Assert.InRange(profile.SectionBytes(RenderProfile.Section.Text), 4000, 4200);
        Assert.Equal(0, profile.SectionBytes(RenderProfile.Section.Interface));
        Assert.Equal(0, profile.SectionBytes(RenderProfile.Section.Effects));
        Assert.NotNull(_kept);
    }

    [Fact]
    public void Kept_frames_give_percentiles_per_section_and_a_reset_forgets_them()
    {
        var profile = new RenderProfile { KeepFrames = true };
        for (int frame = 0; frame < 10; frame++)
        {
            profile.Begin();
            profile.Mark(RenderProfile.Section.Opaque);
            profile.EndFrame();
        }
        // Shadows was never marked, so even its 99th percentile is zero.
        Assert.Equal(0, profile.SectionMs(RenderProfile.Section.Shadows, 99));
        profile.Reset();
        Assert.Equal(0, profile.SectionMs(RenderProfile.Section.Opaque, 100));
        Assert.Equal(0, profile.SectionMs(RenderProfile.Section.Opaque));
    }
}
