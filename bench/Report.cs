using System.Globalization;

namespace Bench;

/// <summary>
/// What a figure is measured against in the same run: the same work done by the plain library or the simplest
/// way (raw Jitter2, one raw sweep, raylib's empty frame, a plain grid search). Its name is printed beside the
/// figure, and the figure's ratio to it.
/// </summary>
public readonly record struct Anchor(string name, double value, string unit);

/// <summary>
/// Prints the bench's lines: "name value unit" first, as scripts read them, then optionally the slow end (p95),
/// the anchor and the ratio to it.
/// </summary>
public static class Report
{
    /// <summary>Where the lines go (the console; tests of the bench may swap it).</summary>
    public static TextWriter output = Console.Out;

    /// <summary>One figure; with a spread, its p95 beside it; with an anchor, the anchor's figure and the ratio.</summary>
    public static void Line(string name, double value, string unit, Spread? spread = null, Anchor? anchor = null, string format = "F1")
    {
        var line = new System.Text.StringBuilder();
        line.Append(name).Append(' ').Append(Number(value, format)).Append(' ').Append(unit);
        if (spread is Spread s && s.samples > 1) line.Append("  p95 ").Append(Number(s.p95, format)).Append(' ').Append(unit);
        if (anchor is Anchor a)
        {
            line.Append("  anchor ").Append(a.name).Append(' ').Append(Number(a.value, format)).Append(' ').Append(a.unit);
            line.Append("  ratio ").Append(RatioText(Ratio(value, a.value))).Append('x');
        }
        output.WriteLine(line.ToString());
    }

    /// <summary>A p50 line with its p95 beside it (and optionally its anchor).</summary>
    public static void Line(string name, Spread spread, string unit, Anchor? anchor = null, string format = "F1")
        => Line(name, spread.p50, unit, spread, anchor, format);

    /// <summary>The anchor's own line, so it reads like any other figure.</summary>
    public static void Line(Anchor anchor, Spread? spread = null, string format = "F1")
        => Line(anchor.name, anchor.value, anchor.unit, spread, null, format);

    /// <summary>A ratio line ("name 1.14 x"), for the figures the targets are set on.</summary>
    public static void RatioLine(string name, double value, Anchor anchor)
        => output.WriteLine($"{name} {RatioText(Ratio(value, anchor.value))} x  ({Number(value, "F1")} {anchor.unit} over {anchor.name} {Number(anchor.value, "F1")} {anchor.unit})");

    /// <summary>A remark: not a figure, so scripts reading figures skip it.</summary>
    public static void Note(string text) => Console.Error.WriteLine("# " + text);

    public static double Ratio(double value, double anchor) => anchor > 0 ? value / anchor : double.NaN;

    static string Number(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>
    /// A ratio with two decimals, or with three significant digits below 1, so small ratios still tell apart
    /// ("0.0186" rather than "0.02").
    /// </summary>
    public static string RatioText(double ratio)
    {
        if (!double.IsFinite(ratio) || ratio == 0 || Math.Abs(ratio) >= 1) return Number(ratio, "F2");
        int decimals = Math.Clamp(2 - (int)Math.Floor(Math.Log10(Math.Abs(ratio))), 2, 12);
        return Number(ratio, "F" + decimals);
    }
}
