/*
 * Adds a column to the BenchmarkDotNet summary that restates the mean time as a share of one
 * second of a core. The figure makes sense only for benchmarks whose single operation renders
 * exactly one second of audio.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Kiln.Bench.Audio;

/// <summary>The mean time of one operation as a percentage of one core, for operations that render one second of audio.</summary>
public sealed class CoreShareColumn : IColumn
{
    public string Id => nameof(CoreShareColumn);

    public string ColumnName => "Core %";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Custom;

    public int PriorityInCategory => 0;

    public bool IsNumeric => true;

    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "Time to render one second of audio, as a percentage of one core";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
        // Mean is in nanoseconds, so dividing by 1e9 gives seconds: 20,000,000 ns is 0.02 s, shown
        // as 2.000%. A benchmark without results shows NA.
        return mean is null ? "NA" : $"{mean.Value / 1e9 * 100:0.000}%";
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
