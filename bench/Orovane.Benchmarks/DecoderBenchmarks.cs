using BenchmarkDotNet.Attributes;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Server;

namespace Orovane.Benchmarks;

/// <summary>
/// A typical data refresh reply: parsed alone, parsed and decoded into an in-memory store, cut
/// short as a dropped connection leaves it, and damaged half way (both rejected whole).
/// Run: dotnet run -c Release --project bench/Orovane.Benchmarks -- --filter '*Decoder*'
/// </summary>
[MemoryDiagnoser]
public class DecoderBenchmarks
{
    private const string Reply = """
        {"PRE-INT-ID_SERVER":"57","PRE-LONG-BALANCE":"9000000000","PRE-INT-LEVEL":"23","PRE-FLOAT-EXP":"1,250.5",
         "PRE-STRING-MAQ_FREQ":"1,2,3,4,5,6,7,8,9","PRE-DATE-REMOTE_FECHA":"3/7/2024 5:04:09 PM","PRE-BOOL-BANEO":"0",
         "PRE-STRING-NOTE":"C:\\new \"x\" \u00e9","PRE-INT-ANDROID_CODE":"0","PRE-INT-IOS_CODE":"1",
         "TORNEO-INFO-NAME":"FRIDAY CUP","TORNEO-INFO-FIN":"3725","TORNEO-INFO-POOL":"500000",
         "TORNEO-INFO-PLAYER":"42","TORNEO-INFO-MULTI":"3",
         "TORNEOCELDAS-NAME-0":"ANA","TORNEOCELDAS-IDS-0":"77","TORNEOCELDAS-PUNTOS-0":"88.5","TORNEOCELDAS-POS-0":"1",
         "TORNEOCELDAS-NAME-1":"EVE","TORNEOCELDAS-IDS-1":"78","TORNEOCELDAS-PUNTOS-1":"80","TORNEOCELDAS-POS-1":"2",
         "TORNEOCELDAS-NAME-2":"BOB","TORNEOCELDAS-IDS-2":"79","TORNEOCELDAS-PUNTOS-2":"71.25","TORNEOCELDAS-POS-2":"3",
         "TORNEOCELDAS-MIPOS-x":"12","RANK-TOP-NAME":"ANA","GIFT-X-MENSAJE":"WELCOME BACK","GIFT-X-DINERO":"2.5"}
        """;

    private static readonly string Truncated = Reply.Substring(0, Reply.Length * 2 / 3);

    // One character damaged half way through: the reader reports it by throwing, caught inside.
    private static readonly string Damaged = Reply.Remove(Reply.Length / 2, 1).Insert(Reply.Length / 2, "}");

    private CS_SERVER _server = null!;

    [GlobalSetup]
    public void Setup()
    {
        var ctx = GameContext.Headless(prefs: new MemoryPreferences(), log: NullLog.Instance);
        _server = new CS_SERVER(ctx);
        if (!_server.RECIBIR_TEXTO("bench", Reply)) throw new InvalidOperationException("the reply does not parse");
    }

    [Benchmark(Baseline = true)]
    public bool Parse() => OrderedJson.TryParse(Reply, out _, out _);

    [Benchmark]
    public bool ParseAndDecode() => _server.RECIBIR_TEXTO("bench", Reply);

    [Benchmark]
    public bool RejectTruncated() => OrderedJson.TryParse(Truncated, out _, out _);

    [Benchmark]
    public bool RejectDamaged() => OrderedJson.TryParse(Damaged, out _, out _);
}
