using System.Globalization;
using ScottPlot;

// The balance table as a picture: bench/balance.sh writes bands.tsv (one line per level band and bot) and this
// draws it, win share and fever share per band for both bots, with the goals marked.
//
//   TowerRunner.BalanceChart BANDS.tsv OUT.png [TITLE]
//
// bands.tsv: band  bot  runs  win%  fever-mean%  fever-worst-level%  fever-worst-run%
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: TowerRunner.BalanceChart BANDS.tsv OUT.png [TITLE]");
    return 2;
}

var rows = new List<(string Band, string Bot, int Runs, double Win, double Fever, double WorstLevel, double WorstRun)>();
foreach (var line in File.ReadLines(args[0]))
{
    var f = line.Split('\t');
    if (f.Length < 7 || f[0] == "band") continue;
    double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
    rows.Add((f[0], f[1], int.Parse(f[2], CultureInfo.InvariantCulture), D(3), D(4), D(5), D(6)));
}
if (rows.Count == 0)
{
    Console.Error.WriteLine($"{args[0]}: no bands");
    return 1;
}

var bands = rows.Select(r => r.Band).Distinct().ToList();
string[] bots = ["expert", "casual"];
var colours = new Dictionary<string, Color> { ["expert"] = Colors.SteelBlue, ["casual"] = Colors.DarkOrange };
const double Width = 0.36, Offset = 0.2;
double X(int band, string bot) => band + (bot == "expert" ? -Offset : Offset);

var multiplot = new Multiplot();
multiplot.AddPlots(2);
multiplot.Layout = new ScottPlot.MultiplotLayouts.Columns();
var win = multiplot.GetPlot(0);
var fever = multiplot.GetPlot(1);

// Goal boxes and lines go under the bars (a line shows between them and never crosses a bar's figure), the markers over them.
var onTop = new List<Action>();

bool goalNamed = false;

// A goal band: a shaded box over the band's place on the axis, its words above the band's bars (clear of them).
void Goal(Plot plot, string band, double low, double high, Color colour, string label)
{
    int i = bands.IndexOf(band);
    if (i < 0) return;
    var box = plot.Add.Rectangle(i - 0.48, i + 0.48, low, high);
    box.FillColor = colour.WithAlpha(0.18);
    box.LineColor = colour.WithAlpha(0.7);
    box.LineWidth = 1.5f;
    box.LinePattern = LinePattern.Dashed;
    if (!goalNamed) box.LegendText = "casual goal (shaded)";
    goalNamed = true;
    double tallest = rows.Where(r => r.Band == band).Select(r => r.Win).DefaultIfEmpty(0).Max();
    var text = plot.Add.Text(label, i, Math.Max(tallest, high) + 7);
    text.LabelFontSize = 14;
    text.LabelFontColor = colour.Darken(0.25);
    text.LabelAlignment = Alignment.LowerCenter;
}

Goal(win, "1-3", 90, 100, colours["casual"], "goal ≥ 90 %");
Goal(win, "8-10", 40, 85, colours["casual"], "goal 40–85 %");

// A goal line: named in the legend below the chart, so no words stand among the bars and markers.
void Line(Plot plot, double y, Color colour, string label)
{
    var l = plot.Add.HorizontalLine(y);
    l.Color = colour.WithAlpha(0.8);
    l.LineWidth = 1.5f;
    l.LinePattern = LinePattern.Dashed;
    l.LegendText = $"goal, {label}";
}

Line(fever, 35, Colors.DarkRed, "expert: every run ≤ 35 %");
Line(fever, 20, colours["expert"], "expert: each level's mean ≤ 20 %");
Line(fever, 5, colours["casual"], "casual: mean ≥ 5 %");

foreach (var bot in bots)
{
    var winBars = new List<Bar>();
    var feverBars = new List<Bar>();
    var worstX = new List<double>();
    var worstY = new List<double>();
    var worstRunX = new List<double>();
    var worstRunY = new List<double>();
    foreach (var r in rows.Where(r => r.Bot == bot))
    {
        int i = bands.IndexOf(r.Band);
        double x = X(i, bot);
        winBars.Add(new Bar { Position = x, Value = r.Win, FillColor = colours[bot], Size = Width, Label = $"{r.Win:0}" });
        // The fever share inside its bar, where the worst-level marker at the bar's top cannot cover it.
        feverBars.Add(new Bar { Position = x, Value = r.Fever, FillColor = colours[bot], Size = Width, Label = $"{r.Fever:0.0}", CenterLabel = r.Fever >= 3 });
        worstX.Add(x); worstY.Add(r.WorstLevel);
        worstRunX.Add(x); worstRunY.Add(r.WorstRun);
    }
    var wb = win.Add.Bars(winBars);
    wb.LegendText = bot;
    wb.ValueLabelStyle.FontSize = 13;
    var fb = fever.Add.Bars(feverBars);
    fb.LegendText = $"{bot}: mean";
    fb.ValueLabelStyle.FontSize = 13;
    fb.ValueLabelStyle.ForeColor = Colors.White;
    fb.ValueLabelStyle.Bold = true;
    // The markers last of all, over the goal words.
    onTop.Add(() => Markers(bot, worstX, worstY, worstRunX, worstRunY));
}

void Markers(string bot, List<double> worstX, List<double> worstY, List<double> worstRunX, List<double> worstRunY)
{
    var wl = fever.Add.ScatterPoints(worstX.ToArray(), worstY.ToArray());
    wl.Color = colours[bot].Darken(0.3);
    wl.MarkerShape = MarkerShape.FilledDiamond;
    wl.MarkerSize = 9;
    wl.LegendText = $"{bot}: worst level";
    var wr = fever.Add.ScatterPoints(worstRunX.ToArray(), worstRunY.ToArray());
    wr.Color = colours[bot].Darken(0.3);
    wr.MarkerShape = MarkerShape.OpenTriangleUp;
    wr.MarkerSize = 9;
    wr.LegendText = $"{bot}: worst run";
}

foreach (var add in onTop) add();

int seedsAndRuns = rows.Max(r => r.Runs);
string title = args.Length > 2 ? args[2] : "";
foreach (var (plot, heading, axis, top) in new[]
{
    (win, "Wins (first tries, no loss)", "levels won, %", 125.0),
    (fever, "Fever share of running time", "fever, % of running time", 45.0),
})
{
    plot.Title(title.Length > 0 ? $"{heading}\n{title}" : heading, size: 15);
    plot.YLabel(axis);
    plot.XLabel("level band");
    plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(
        Enumerable.Range(0, bands.Count).Select(i => (double)i).ToArray(), bands.ToArray());
    plot.Axes.Bottom.MajorTickStyle.Length = 0;
    plot.Axes.SetLimits(-0.6, bands.Count - 0.4, 0, top);
    plot.ShowLegend(Edge.Bottom);
    // The same frame for both, whatever their legends take: the two data areas stand level.
    plot.Layout.Fixed(new PixelPadding(70, 15, 170, 60));
    plot.Legend.FontSize = 12;
    plot.Grid.XAxisStyle.MajorLineStyle.Width = 0;
}

multiplot.SavePng(args[1], 1400, 700);
Console.WriteLine($"chart: {args[1]} ({bands.Count} bands, up to {seedsAndRuns} runs a bar)");
return 0;
