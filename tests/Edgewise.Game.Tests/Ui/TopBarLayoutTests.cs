using Edgewise.Engine.Hosting;
using Edgewise.Engine.Interface;
using Xunit;

namespace Edgewise.Game.Tests.Ui;

/// <summary>
/// The top bar of the shipped levels with the longest texts the game shows there ("Level 9999" and a coin
/// count such as "2.14G"), laid out at the smallest window and at full size: the coin pill, the level title and
/// the restart / vibration column each keep to their own room and the texts fit inside their rectangles.
/// </summary>
public sealed class TopBarLayoutTests : IDisposable
{
    private HeadlessHost? _host;

    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Edgewise.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository's content folder was not found");
    }

    public void Dispose() => _host?.Dispose();

    // Advance widths (in ems) of DejaVu Sans Bold, the interface's font, for the characters these texts use;
    // any other character counts as wide.
    private static float Ems(string text)
    {
        float w = 0f;
        foreach (char c in text)
        {
            w += c switch
            {
                >= '0' and <= '9' => 0.696f,
                '.' => 0.380f,
                ' ' => 0.348f,
                '-' => 0.415f,
                'k' => 0.665f,
                'M' => 0.995f,
                'G' => 0.821f,
                'L' => 0.637f,
                'e' => 0.678f,
                'v' => 0.652f,
                'l' => 0.343f,
                _ => 0.85f,
            };
        }
        return w;
    }

    private static float TextWidth(Text t) => Ems(t.Value) * t.ScreenFontSize + 2f * t.ScreenOutlineWidth;

    private static bool Overlap(Rect a, Rect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    public static TheoryData<int, int, int, string, string> Cases()
    {
        var data = new TheoryData<int, int, int, string, string>();
        foreach (int level in new[] { 1, 2 })
        foreach (var (w, h) in new[] { (360, 640), (1080, 1920), (432, 768) })
        // Coins are a whole number that is never below zero: int.MaxValue shows as "2.14G", the widest text.
        foreach (var coins in new[] { "2.14G", "999k", "888M", "999" })
            data.Add(level, w, h, "Level 9999", coins);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_longest_texts_fit_their_own_columns(int buildIndex, int width, int height, string title, string coins)
    {
        _host = new HeadlessHost(RepoContent(), frameTime: 1f / 60f, setup: GameSetup.WithGame);
        _host.Runtime.Display.SetSize(width, height);
        _host.Start(buildIndex);
        _host.Step();
        var levelText = _host.Get<Text>("Canvas/LevelNumber");
        var coinText = _host.Get<Text>("Canvas/CoinPanel/Coins");
        levelText.text = title;
        coinText.text = coins;
        _host.Runtime.InterfaceSystem.LayoutAll();

        var titleRect = levelText.RectTransform.ScreenRect;
        var coinRect = coinText.RectTransform.ScreenRect;
        var pill = _host.Get<RectTransform>("Canvas/CoinPanel").ScreenRect;
        var vibration = _host.Get<RectTransform>("Canvas/Shop/Vibration").ScreenRect;

        Assert.True(TextWidth(levelText) <= titleRect.width, $"\"{title}\" needs {TextWidth(levelText):F0} px, its rectangle has {titleRect.width:F0}");
        Assert.True(TextWidth(coinText) <= coinRect.width, $"\"{coins}\" needs {TextWidth(coinText):F0} px, its rectangle has {coinRect.width:F0}");
        Assert.True(coinRect.x >= pill.x && coinRect.x + coinRect.width <= pill.x + pill.width, "the coin text stays in its pill");
        Assert.False(Overlap(titleRect, pill), $"the title {titleRect} runs into the coin pill {pill}");
        // The restart button opens where the vibration button stands: neither may cover the title or the pill.
        Assert.False(Overlap(vibration, titleRect), $"the right column {vibration} covers the title {titleRect}");
        Assert.False(Overlap(vibration, pill));
        // The title stays the bar's middle.
        Assert.Equal(width * 0.5f, titleRect.x + titleRect.width * 0.5f, 1f);
        Assert.True(titleRect.x + titleRect.width <= width && pill.x >= 0);
    }
}
