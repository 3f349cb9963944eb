using System.Globalization;
using Xunit;

namespace Edgewise.Desktop.Tests.Rendering;

/// <summary>
/// An outlined interface text that holds still is drawn from a picture made once. When the text changes and holds
/// still again, the window must show the new text, exactly as a text that showed it from the start: a picture (or
/// its copy the screen draws from) kept from before the change would show the old one.
/// </summary>
public sealed class TextPictureWindowTests
{
    private static string Scene(string same, string longer, string sameThen, string longerThen) => $$"""
        {
          "renderSettings": { "skyTop": "#2040FF", "skyHorizon": "#FFE0C0" },
          "objects": [
            { "name": "Interface", "components": [ { "type": "Canvas" } ],
              "children": [
                { "name": "Same",
                  "components": [ { "type": "RectTransform", "anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1],
                                    "anchoredPosition": [0, -200], "sizeDelta": [900, 200] },
                                  { "type": "Text", "text": "{{same}}", "fontSize": 120, "color": "#FFFFFF", "outlineWidth": 6 },
                                  { "type": "TextSwitcher", "atSeconds": 0.3, "text": "{{sameThen}}" } ] },
                { "name": "Longer",
                  "components": [ { "type": "RectTransform", "anchorMin": [0.5, 0.5], "anchorMax": [0.5, 0.5], "pivot": [0.5, 0.5],
                                    "anchoredPosition": [0, 0], "sizeDelta": [900, 200] },
                                  { "type": "Text", "text": "{{longer}}", "fontSize": 120, "color": "#FFD020", "outlineWidth": 6 },
                                  { "type": "TextSwitcher", "atSeconds": 0.3, "text": "{{longerThen}}" } ] },
                { "name": "Still",
                  "components": [ { "type": "RectTransform", "anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0],
                                    "anchoredPosition": [0, 200], "sizeDelta": [900, 200] },
                                  { "type": "Text", "text": "HOLD", "fontSize": 96, "color": "#FFFFFF", "outlineWidth": 5 } ] } ] }
          ]
        }
        """;

    private static PngReader Shot(string name, string scene, int frames)
    {
        DesktopRun.RequireDisplay();
        var data = DesktopRun.TempFolder("textpicture-" + name);
        var content = TestContent.Prepare(Path.Combine(data, "content"));
        File.WriteAllText(Path.Combine(content, "scenes", "texts.scene.json"), scene);
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": ["scenes/texts.scene.json"] }""");
        var png = Path.Combine(data, name + ".png");
        var run = DesktopRun.Run(new[] { "--content", content, "--data-dir", data, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--screenshot", png });
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}: {run.Stderr}");
        return PngReader.Read(png);
    }

    // "88" becomes "11" (a picture of the same size, redrawn in place) and "8" becomes "1111" (a larger one).
    // Frame 12 is before the change, each text from its first picture; frame 40 is well after, from the new ones.
    [Theory]
    [InlineData(12, "88", "8")]
    [InlineData(40, "11", "1111")]
    public void A_text_that_changed_shows_its_new_text_from_its_picture(int frames, string same, string longer)
    {
        var switched = Shot($"switched-{frames}", Scene("88", "8", "11", "1111"), frames);
        var fromStart = Shot($"from-start-{frames}", Scene(same, longer, same, longer), frames);
        Assert.Equal((fromStart.Width, fromStart.Height), (switched.Width, switched.Height));
        int differ = 0, inked = 0, wx = -1, wy = -1;
        for (int y = 0; y < switched.Height; y++)
            for (int x = 0; x < switched.Width; x++)
            {
                var a = switched.Pixel(x, y);
                var b = fromStart.Pixel(x, y);
                if (a != b && differ++ == 0) (wx, wy) = (x, y);
                // The dark outline over the sky: the texts were drawn at all.
                if (b.R < 80 && b.G < 80 && b.B < 110) inked++;
            }
        Assert.True(inked > 500, $"only {inked} outline pixels: the texts were not drawn");
        // Both draw the same texts from pictures made the same way: not one pixel may differ.
        if (differ > 0)
            Assert.Fail($"{differ} pixels differ, the first at ({wx}, {wy}): {switched.Pixel(wx, wy)} after the change, {fromStart.Pixel(wx, wy)} from the start");
    }
}
