/*
 * Checks the desktop window's opening size, whether a remembered position is still usable, which
 * folder screenshots go to and how that folder is shown in a message. The window tests pass plain
 * numbers to WindowFit, so they need no monitor. The screenshot folder test works on real folders
 * under a temporary root, because the choice depends on whether a folder exists.
 */
using Edgewise.Desktop.Platform;
using Xunit;

namespace Edgewise.Desktop.Tests.Platform;

public sealed class WindowFitTests
{
    [Theory]
    // monitor, remembered -> size
    [InlineData(1366, 768, 0, 0, 366, 651)]     // the laptop screen whose title bar the old fixed size pushed off
    [InlineData(1920, 1080, 0, 0, 524, 932)]
    [InlineData(3840, 2160, 0, 0, 1071, 1904)]
    [InlineData(1920, 1080, 500, 800, 500, 800)]  // remembered and still fitting
    [InlineData(1366, 768, 540, 960, 366, 651)]   // remembered on a bigger screen: too tall here
    [InlineData(1366, 768, 200, 300, 366, 651)]   // remembered below the minimum
    [InlineData(700, 500, 0, 0, 360, 640)]        // a tiny screen still gets the minimum
    public void The_window_opens_at_the_largest_portrait_that_fits(int mw, int mh, int rw, int rh, int w, int h)
    {
        // The fitted rows keep a 9:16 shape: a height of 651 gives 651 * 9 / 16 = 366.19, so 366
        // wide.
        var (cw, ch) = WindowFit.Choose(mw, mh, rw, rh, 360, 640);
        Assert.Equal((w, h), (cw, ch));
        Assert.True(cw >= 360 && ch >= 640);
    }

    [Fact]
    public void A_fitted_window_leaves_room_for_the_title_bar_and_panels()
    {
        var (_, h) = WindowFit.Choose(1366, 768, 0, 0, 360, 640);
        Assert.True(h + WindowFit.TitleBar < 768);
    }

    [Theory]
    [InlineData(500, 58, true)]
    [InlineData(-2000, 58, false)]
    [InlineData(500, -30, false)]
    [InlineData(1300, 58, false)]
    [InlineData(500, 760, false)]
    public void A_remembered_place_is_used_only_while_on_the_screen(int x, int y, bool used)
    {
        // The window is 366 by 651 on a 1366 by 768 screen. At y 58 it ends at 709 and fits; at x
        // 1300 it would end at 1666.
        Assert.Equal(used, WindowFit.OnScreen(x, y, 366, 651, 1366, 768));
    }

    [Theory]
    [InlineData("/home/p/Pictures", true, "/home/p/Pictures")]
    [InlineData("/home/p/Pictures", false, "DATA")]
    [InlineData("", false, "DATA")]
    public void Screenshots_go_to_the_pictures_folder_when_there_is_one(string pictures, bool exists, string expected)
    {
        var root = DesktopRun.TempFolder("pictures");
        try
        {
            // Path.Combine drops the root when its second part starts with a slash, so the slash
            // is trimmed to stay inside the temporary folder.
            string? folder = pictures.Length == 0 ? null : Path.Combine(root, pictures.TrimStart('/'));
            if (exists) Directory.CreateDirectory(folder!);
            var data = Path.Combine(root, "data");
            var chosen = ScreenshotFolder.Choose(data, folder);
            Assert.Equal(expected == "DATA" ? data : folder, chosen);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Theory]
    [InlineData("/home/p/Pictures", "/home/p", "~/Pictures")]
    [InlineData("/home/p/Pictures", "/home/p/", "~/Pictures")]
    [InlineData("/home/pat/Pictures", "/home/p", "/home/pat/Pictures")]
    [InlineData("/tmp/x", null, "/tmp/x")]
    public void The_message_writes_the_home_folder_as_a_tilde(string path, string? home, string shown)
    {
        // The home folder has to match as a whole folder name: "/home/pat" begins with "/home/p"
        // but is not inside it.
        Assert.Equal(shown, ScreenshotFolder.Short(path, home));
    }
}
