using System.Globalization;

namespace Velmoran.Benchmark;

/// <summary>The figures the game is held to, each with its target and whether it is met.</summary>
internal sealed class Targets
{
    private readonly record struct Target(string what, double figure, double limit, string unit, string note);

    private readonly List<Target> targets = new();

    /// <summary>A figure that must stay below <paramref name="limit"/> (or be 0 where the limit is 0).</summary>
    public void Add(string what, double figure, double limit, string unit, string note = "") =>
        targets.Add(new Target(what, figure, limit, unit, note));

    public bool AllMet => targets.TrueForAll(Met);

    private static bool Met(Target t) => t.limit == 0 ? Math.Abs(t.figure) < 0.05 : t.figure < t.limit;

    public void Print()
    {
        // The headless part alone holds no figure with a target.
        if (targets.Count == 0) return;
        Console.WriteLine("targets:");
        int width = targets.Max(t => t.what.Length);
        foreach (var t in targets)
        {
            string figure = Format(t.figure) + Unit(t.unit);
            string limit = (t.limit == 0 ? "= 0" : "< " + Format(t.limit)) + Unit(t.unit);
            string note = t.note.Length > 0 ? "  (" + t.note + ")" : "";
            Console.WriteLine($"  {(Met(t) ? "pass" : "FAIL")}  {t.what.PadRight(width)}  {figure,12}  target {limit}{note}");
        }
        Console.WriteLine(AllMet ? "every target met" : "targets missed: " + targets.Count(t => !Met(t)));
    }

    private static string Unit(string unit) => unit.Length == 0 ? "" : unit == "×" ? "×" : " " + unit;

    private static string Format(double v) => v.ToString(Math.Abs(v) >= 100 ? "F0" : Math.Abs(v) >= 10 ? "F1" : Math.Abs(v) >= 1 ? "F2" : "F3", CultureInfo.InvariantCulture);
}
