using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Orovane.Platform.Local;

namespace Orovane.Benchmarks;

/// <summary>
/// The durable player store on a real file: one committed write (SetLong) and one read (from memory).
/// Run: dotnet run -c Release --project bench/Orovane.Benchmarks -- --filter '*Preferences*'
/// </summary>
[Config(typeof(PreferencesConfig))]
public class PreferencesBenchmarks
{
    private PreferencesBench _bench = null!;

    [GlobalSetup] public void Setup() => _bench = new PreferencesBench();

    [GlobalCleanup] public void Cleanup() => _bench.Dispose();

    [Benchmark(Description = "SetLong (one committed write)")]
    public void SetLong() => _bench.Write();

    [Benchmark(Description = "GetLong (read)")]
    public long GetLong() => _bench.Read();
}

/// <summary>
/// The same write timed one at a time, so the percentiles are those of single writes (the file
/// system's occasional slow write shows in P99) rather than of averages over many.
/// </summary>
[Config(typeof(SingleWriteConfig))]
public class PreferencesSingleWriteBenchmarks
{
    private PreferencesBench _bench = null!;

    [GlobalSetup] public void Setup() => _bench = new PreferencesBench();

    [GlobalCleanup] public void Cleanup() => _bench.Dispose();

    [Benchmark(Description = "SetLong, single writes")]
    public void SetLong() => _bench.Write();
}

/// <summary>A store in a temp folder on the same disk as the user's data, filled like a played game.</summary>
internal sealed class PreferencesBench : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "orovane-bench-" + Guid.NewGuid().ToString("N"));
    private readonly SqlitePreferences _store;
    private long _balance;

    public PreferencesBench()
    {
        _store = new SqlitePreferences(DataPaths.StoreFile(0, _dir));
        for (int i = 0; i < 23; i++) _store.SetInt("MAQ_BONUS_BET_" + i.ToString(CultureInfo.InvariantCulture), i);
        _store.SetString("TIME_HOUR", "12/31/2025 11:59:59 PM");
        _store.SetLong("BALANCE", 1_000_000);
    }

    // A new value every time: an equal value is not written at all.
    public void Write() => _store.SetLong("BALANCE", ++_balance);

    public long Read() => _store.GetLong("BALANCE");

    public void Dispose()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
}

internal sealed class PreferencesConfig : ManualConfig
{
    public PreferencesConfig()
    {
        AddColumn(StatisticColumn.Median, StatisticColumn.P95, new PercentileColumn(99));
    }
}

internal sealed class SingleWriteConfig : ManualConfig
{
    public SingleWriteConfig()
    {
        // Every slow write counts here: SQLite's automatic checkpoint (about one write in a thousand) fsyncs.
        AddJob(Job.Default.WithInvocationCount(1).WithUnrollFactor(1).WithWarmupCount(20).WithIterationCount(3000)
            .WithOutlierMode(Perfolizer.Mathematics.OutlierDetection.OutlierMode.DontRemove).WithId("single"));
        AddColumn(StatisticColumn.Median, StatisticColumn.P95, new PercentileColumn(99), StatisticColumn.Max);
        WithOptions(ConfigOptions.DisableOptimizationsValidator);
    }
}

/// <summary>BenchmarkDotNet has no 99th-percentile column of its own.</summary>
internal sealed class PercentileColumn(int percentile) : IColumn
{
    public string Id => "P" + percentile.ToString(CultureInfo.InvariantCulture);
    public string ColumnName => Id;
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 100;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"Percentile {percentile} of the measured operation times";

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        if (stats is null) return "NA";
        var ns = stats.Percentiles.Percentile(percentile);
        return ns >= 1000
            ? (ns / 1000).ToString("N3", CultureInfo.InvariantCulture) + " us"
            : ns.ToString("N3", CultureInfo.InvariantCulture) + " ns";
    }
}
