/*
 * Draws the outcomes of a balance run as two charts and saves them as one PNG. Write sends money
 * series through Line, which takes logarithms, and knife series through LinePlain, which does not;
 * both plots are then rendered to bytes, decoded and painted onto one sheet.
 */
namespace Edgewise.Content.Balance;

/// <summary>The balance report's picture: coins and prices per level on a log scale, sharpness and toughness below.</summary>
public static class BalancePlot
{
    public static string Write(IReadOnlyList<LevelOutcome> outcomes, string path)
    {
        var x = outcomes.Select(o => (double)o.Level).ToArray();
        var money = new ScottPlot.Plot();
        // Raised to at least 1 because the logarithm of 0 is minus infinity; a level that earned
        // nothing is drawn at log 0, labelled 1.
        Line(money, x, outcomes.Select(o => (double)Math.Max(1, o.CoinsEarned)), "coins earned", ScottPlot.Colors.Gold);
        Line(money, x, outcomes.Select(o => (double)Math.Max(1, o.WinReward)), "win reward", ScottPlot.Colors.Orange);
        Line(money, x, outcomes.Select(o => (double)o.UpgradePrice), "upgrade price", ScottPlot.Colors.Green);
        Line(money, x, outcomes.Select(o => (double)o.KnifePrice), "knife price", ScottPlot.Colors.Blue);
        // The plotted values are already logarithms, so the labels undo that: 3 reads "1000" and
        // 2.5 reads "316".
        money.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { LabelFormatter = v => Math.Pow(10, v).ToString("0") };
        money.Title("Edgewise balance: coins and prices per level (log scale)");
        money.YLabel("coins");
        money.ShowLegend(ScottPlot.Alignment.UpperLeft);
        var knife = new ScottPlot.Plot();
        LinePlain(knife, x, outcomes.Select(o => (double)o.Sharpness), "knife sharpness", ScottPlot.Colors.Purple);
        LinePlain(knife, x, outcomes.Select(o => (double)o.ToughestObstacle), "toughest obstacle", ScottPlot.Colors.Red);
        LinePlain(knife, x, outcomes.Select(o => (double)o.HoldSeconds), "seconds held", ScottPlot.Colors.Gray);
        knife.XLabel("level");
        knife.ShowLegend(ScottPlot.Alignment.UpperLeft);
        // Two charts, one above the other, in one picture.
        using var top = SkiaSharp.SKBitmap.Decode(money.GetImageBytes(1400, 650, ScottPlot.ImageFormat.Png));
        using var bottom = SkiaSharp.SKBitmap.Decode(knife.GetImageBytes(1400, 450, ScottPlot.ImageFormat.Png));
        // The sheet's height is the two charts' sum, 650 + 450, and the lower one is drawn from y
        // = 650.
        using var sheet = new SkiaSharp.SKBitmap(1400, 1100);
        using (var canvas = new SkiaSharp.SKCanvas(sheet))
        {
            canvas.Clear(SkiaSharp.SKColors.White);
            canvas.DrawBitmap(top, 0, 0);
            canvas.DrawBitmap(bottom, 0, 650);
        }
        using var data = sheet.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        // Replaces an existing picture; the folder must already exist.
        using (var stream = File.Create(path)) data.SaveTo(stream);
        return path;
    }

    private static void Line(ScottPlot.Plot plot, double[] x, IEnumerable<double> y, string label, ScottPlot.Color colour)
    {
        var s = plot.Add.Scatter(x, y.Select(Math.Log10).ToArray(), colour);
        s.LegendText = label;
        s.MarkerSize = 3;
    }

    private static void LinePlain(ScottPlot.Plot plot, double[] x, IEnumerable<double> y, string label, ScottPlot.Color colour)
    {
        var s = plot.Add.Scatter(x, y.ToArray(), colour);
        s.LegendText = label;
        s.MarkerSize = 3;
    }
}
