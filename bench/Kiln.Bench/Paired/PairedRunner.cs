/*
 * Drives a paired run from arguments to printed table. Run creates one instance of the class and
 * sets its parameters before PairedCase.All copies them to any further instances, then goes
 * through set-up, calibration, warm-up, recorded rounds and clean-up in that order. Each round
 * adds one time to every case, and Print relies on this to divide a method's time by the
 * baseline's time from the same round.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;

namespace Kiln.Bench.Paired;

/// <summary>
/// Runs the benchmarks of one class in one process, alternating them round by round, and reports each method's
/// median time and allocation per operation and its ratio to the baseline of its category, median and spread over
/// the rounds. Slow phases of the machine hit both sides of a ratio alike, which a separate run per method cannot
/// give. "paired Class [--rounds N] [--warmup S] [--batch-ms M | --invokes N] [--filter Name] [Param=Value ...]".
/// </summary>
public static class PairedRunner
{
    public static void Run(string[] args)
    {
        var options = PairedOptions.Parse(args);
        // Matches the simple name without its namespace; SingleOrDefault throws if two types in
        // the assembly share it.
        var type = typeof(PairedRunner).Assembly.GetTypes().SingleOrDefault(t => t.Name == options.Class)
            ?? throw new ArgumentException($"Failed to find benchmark class '{options.Class}': no such type.");
        var instance = Activator.CreateInstance(type)!;
        var parameters = ApplyParams(type, instance, options.Params);
        var cases = PairedCase.All(type, instance);
        // A filter can drop the baseline too, and then the ratio columns of its category stay
        // blank.
        if (options.Filter.Length > 0)
            cases = cases.Where(c => options.Filter.Any(f => c.Name.Contains(f, StringComparison.Ordinal))).ToList();
        // Cases on a shared instance carry the same delegate, so Distinct makes that set-up run
        // once and not once per method. Cases with their own instance have different delegates and
        // each runs.
        foreach (var setup in cases.Select(c => c.Setup).Distinct())
            setup?.Invoke();

        // Needs the set-up done, because it already calls the methods; it also fixes the batch
        // size that warm-up and rounds then use.
        foreach (var c in cases)
            c.Calibrate(options.BatchMilliseconds, options.Invokes);
        // The deadline is checked between passes, so each pass gives all cases a batch and the
        // warm-up may run slightly over.
        var warmEnd = Stopwatch.GetTimestamp() + (long)(options.WarmupSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < warmEnd)
        {
            foreach (var c in cases)
                c.Measure();
        }
        foreach (var c in cases)
            c.Reset();
        // With three cases, even rounds run 0, 1, 2 and odd rounds 2, 1, 0. Index r in each Times
        // list is therefore round r.
        for (int round = 0; round < options.Rounds; round++)
        {
            // Alternate the order so that no method always follows the same one.
            for (int i = 0; i < cases.Count; i++)
                cases[(round % 2 == 0) ? i : cases.Count - 1 - i].MeasureRecorded();
        }
        // Distinct again, so that a clean-up shared by several cases does not dispose the same
        // state twice.
        foreach (var cleanup in cases.Select(c => c.Cleanup).Distinct())
            cleanup?.Invoke();
        Print(type.Name, parameters, options, cases);
    }

    private static string ApplyParams(Type type, object instance, IReadOnlyDictionary<string, string> given)
    {
        var shown = new List<string>();
        foreach (var member in type.GetMembers(BindingFlags.Public | BindingFlags.Instance))
        {
            var attribute = member.GetCustomAttribute<ParamsAttribute>();
            if (attribute == null)
                continue;
            // ParamsAttribute can only be put on properties and fields, so a member that is not a
            // property is a field and the cast holds.
            var memberType = member is PropertyInfo p ? p.PropertyType : ((FieldInfo)member).FieldType;
            // The text is converted to the member's type, so "1000" becomes an int for an int
            // property. A parameter that was not given takes the first value its attribute lists.
            object? value = given.TryGetValue(member.Name, out var text)
                ? Convert.ChangeType(text, memberType, CultureInfo.InvariantCulture)
                : attribute.Values[0];
            if (member is PropertyInfo property)
                property.SetValue(instance, value);
            else
                ((FieldInfo)member).SetValue(instance, value);
            shown.Add($"{member.Name}={value}");
        }
        return string.Join(" ", shown);
    }

    private static void Print(string name, string parameters, PairedOptions options, List<PairedCase> cases)
    {
        Console.WriteLine($"{name} {parameters}".TrimEnd());
        string batch = options.Invokes > 0 ? $"{options.Invokes} calls a batch" : $"{options.BatchMilliseconds} ms batches";
        Console.WriteLine($"{options.Rounds} rounds, {options.WarmupSeconds} s warm-up, {batch}, {Environment.ProcessorCount} cores, {RuntimeDescription()}");
        Console.WriteLine($"{"Method",-36} {"Category",-14} {"median ns/op",12} {"p10-p90 ns/op",18} {"B/op",8} {"ratio",7} {"ratio p10-p90",15}");
        foreach (var c in cases)
        {
            // The baseline is looked up within the case's own category; methods without a category
            // share the empty one.
            var baseline = cases.FirstOrDefault(b => b.IsBaseline && b.Category == c.Category);
            string ratio = "", spread = "";
            if (baseline != null && baseline != c)
            {
                // Takes the median of the per-round ratios, not the ratio of the medians. Times 2,
                // 4, 9 against 1, 4, 3 give ratios 2, 1, 3 and a median of 2, where the medians
                // alone would give 4 / 3.
                var ratios = c.Times.Zip(baseline.Times, (s, b) => s / b).ToArray();
                ratio = Stats.Median(ratios).ToString("0.000", CultureInfo.InvariantCulture);
                spread = $"{Stats.Percentile(ratios, 0.1):0.000}-{Stats.Percentile(ratios, 0.9):0.000}";
            }
            else if (baseline == c)
            {
                ratio = "1.000";
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{c.Name,-36} {c.Category,-14} {Stats.Median(c.Times),12:0.0} {$"{Stats.Percentile(c.Times, 0.1):0.0}-{Stats.Percentile(c.Times, 0.9):0.0}",18} {c.BytesPerOperation,8:0} {ratio,7} {spread,15}"));
        }
    }

    private static string RuntimeDescription() =>
        System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription + " " + System.Runtime.InteropServices.RuntimeInformation.OSDescription;
}
