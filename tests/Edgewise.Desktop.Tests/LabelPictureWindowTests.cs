using System.Globalization;
using Xunit;

namespace Edgewise.Desktop.Tests;

/// <summary>
/// 3D labels that show the same text in the same colours share one picture. Shared or not, the window must show
/// each label as it is: the same picture as labels drawn each into its own (plain drawing), and a label that
/// changes its text changes alone.
/// </summary>
public sealed class LabelPictureWindowTests
{
    // Three "+8" alike, one "+8" in another colour, a "+12", and one "+8" that becomes "+50" mid-run.
    private const string Scene = """
        {
          "renderSettings": { "skyTop": "#2040FF", "skyHorizon": "#FFE0C0" },
          "objects": [
            { "name": "Camera", "tag": "MainCamera", "transform": { "position": [0, 0, -6] },
              "components": [ { "type": "Camera", "fieldOfView": 55, "nearClipPlane": 0.1, "farClipPlane": 100 } ] },
            { "name": "A", "transform": { "position": [-0.9, 2.2, 0] }, "components": [ { "type": "TextLabel3D", "text": "+8", "size": 0.6 } ] },
            { "name": "B", "transform": { "position": [0.9, 2.2, 0] }, "components": [ { "type": "TextLabel3D", "text": "+8", "size": 0.6 } ] },
            { "name": "C", "transform": { "position": [-0.9, 1.0, 0] }, "components": [ { "type": "TextLabel3D", "text": "+8", "size": 0.6 } ] },
            { "name": "Gold", "transform": { "position": [0.9, 1.0, 0] }, "components": [ { "type": "TextLabel3D", "text": "+8", "size": 0.6, "color": "#FFD020" } ] },
            { "name": "Twelve", "transform": { "position": [-0.9, -0.2, 0] }, "components": [ { "type": "TextLabel3D", "text": "+12", "size": 0.6 } ] },
            { "name": "Changes", "transform": { "position": [0.9, -0.2, 0] },
              "components": [ { "type": "TextLabel3D", "text": "+8", "size": 0.6 }, { "type": "TextSwitcher", "atSeconds": 0.3, "text": "+50" } ] }
          ]
        }
        """;

    private sealed record Shot(PngReader Png, int Pictures);

    private static Shot Run(string name, int frames, bool plain)
    {
        DesktopRun.RequireDisplay();
        var data = DesktopRun.TempFolder("labels-" + name);
        var content = TestContent.Prepare(Path.Combine(data, "content"));
        File.WriteAllText(Path.Combine(content, "scenes", "labels.scene.json"), Scene);
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": ["scenes/labels.scene.json"] }""");
        var png = Path.Combine(data, name + ".png");
        var run = DesktopRun.Run(
            new[] { "--content", content, "--data-dir", data, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "0.0166667", "--screenshot", png, "--bench" },
            psi => { if (plain) psi.Environment["EDGEWISE_PLAIN_DRAWING"] = "1"; });
        Assert.True(run.ExitCode == 0, $"{name}: exit {run.ExitCode}: {run.Stderr}");
        var line = run.Stdout.Split('\n').Single(l => l.StartsWith("render.label_pictures: ", StringComparison.Ordinal));
        return new Shot(PngReader.Read(png), int.Parse(line["render.label_pictures: ".Length..].Trim(), CultureInfo.InvariantCulture));
    }

    // Before the switch every "+8" in white is one picture; after it the changed label has its own and the others keep theirs.
    [Theory]
    [InlineData(10, 3)]
    [InlineData(40, 4)]
    public void Labels_that_share_a_picture_show_what_labels_with_their_own_show(int frames, int sharedPictures)
    {
        var shared = Run($"shared-{frames}", frames, plain: false);
        var own = Run($"own-{frames}", frames, plain: true);
        Assert.Equal((own.Png.Width, own.Png.Height), (shared.Png.Width, shared.Png.Height));
        int worst = 0, wx = 0, wy = 0, inked = 0;
        for (int y = 0; y < own.Png.Height; y++)
            for (int x = 0; x < own.Png.Width; x++)
            {
                var a = At(shared.Png, x, y);
                var b = At(own.Png, x, y);
                int d = Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
                if (d > worst) (worst, wx, wy) = (d, x, y);
                // White text and its dark outline over the sky: the labels were drawn at all.
                if (b.R < 80 && b.G < 80 && b.B < 110) inked++;
            }
        Assert.True(inked > 200, $"only {inked} outline pixels: the labels were not drawn");
        // Plain drawing draws each label's text the same way; a label showing another's text is far more than rounding.
        Assert.True(worst <= 4, $"pixel ({wx}, {wy}) is {At(shared.Png, wx, wy)} with shared label pictures and {At(own.Png, wx, wy)} with their own");
        Assert.Equal(6, own.Pictures);
        Assert.Equal(sharedPictures, shared.Pictures);
    }

    private static (byte R, byte G, byte B) At(PngReader png, int x, int y)
    {
        int i = (y * png.Width + x) * 4;
        return (png.Rgba[i], png.Rgba[i + 1], png.Rgba[i + 2]);
    }
}
