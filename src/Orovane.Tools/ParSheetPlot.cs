using ScottPlot;

namespace Orovane.Tools;

/// <summary>The par sheet's plot: return, base return, hit rate and bonus share against the gap rate, with the band.</summary>
internal static class ParSheetPlot
{
    public static void Save(ParSheet sheet, string path)
    {
        var plt = new Plot();
        double[] xs = Enumerable.Range(0, 100).Select(h => (double)h).ToArray();
        double[] ret = sheet.Rows.Select(r => r.Return).ToArray();
        double[] bas = sheet.Rows.Select(r => r.BaseReturn).ToArray();
        double[] hit = sheet.Rows.Select(r => r.HitRate).ToArray();
        double[] share = sheet.Rows.Select(r => r.BonusShare).ToArray();

        var band = plt.Add.VerticalSpan(0.95, 0.97);
        band.FillStyle.Color = Colors.Green.WithAlpha(0.25);
        band.LegendText = "band 0.95 - 0.97";
        var ledger = plt.Add.HorizontalSpan(10, 50);
        ledger.FillStyle.Color = Colors.Gray.WithAlpha(0.08);
        ledger.LegendText = "ledger's range 10 - 50";

        var s1 = plt.Add.ScatterLine(xs, ret);
        s1.LegendText = "return to player";
        s1.LineWidth = 3;
        var s2 = plt.Add.ScatterLine(xs, bas);
        s2.LegendText = "base game return";
        s2.LinePattern = LinePattern.Dashed;
        var s3 = plt.Add.ScatterLine(xs, hit);
        s3.LegendText = "hit rate";
        var s4 = plt.Add.ScatterLine(xs, share);
        s4.LegendText = "bonus share of the return";
        var def = plt.Add.VerticalLine(sheet.Theme.Hueco);
        def.LegendText = $"default gap rate {sheet.Theme.Hueco}";
        def.LinePattern = LinePattern.Dotted;

        plt.Title($"Theme {sheet.Theme.Id} {sheet.Theme.Name}: return by gap rate" + (sheet.BonusSimulated ? " (bonus simulated)" : " (exact)"));
        plt.XLabel("gap rate HUECO (%)");
        plt.YLabel("multiple of the bet / share");
        plt.Axes.SetLimits(0, 99, 0, 1.8);
        plt.ShowLegend(Alignment.UpperRight);
        plt.SavePng(path, 1000, 640);
    }
}
