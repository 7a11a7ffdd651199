/*
 * Adds one percentile of a benchmark's measurements to the result table; the percentile given to
 * the constructor decides name, position and value.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Tunova.Benchmarks.Server;

/// <summary>A percentile of the single measurements, in milliseconds: with one invocation per iteration, of single requests.</summary>
public sealed class PercentileColumn(int percentile) : IColumn
{
    /// <summary>
    /// Contains the percentile, so that columns for 50 and 99 can stand in one table.
    /// </summary>
    public string Id => $"P{percentile}ms";

    public string ColumnName => $"P{percentile} [ms]";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => percentile;

    public bool IsNumeric => true;

    /// <summary>
    /// GetValue has already converted to milliseconds, so no time unit is declared.
    /// </summary>
    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => $"{percentile}th percentile of the single measurements, milliseconds";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    /// <summary>
    /// BenchmarkDotNet keeps times in nanoseconds: 2,500,000 becomes "2.500". A case without
    /// statistics shows a dash.
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
        summary[benchmarkCase]?.ResultStatistics is { } statistics
            ? (statistics.Percentiles.Percentile(percentile) / 1e6).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)
            : "-";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public bool IsAvailable(Summary summary) => true;
}
