using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;
using Orovane.GameServer.Tests.Support;

namespace Orovane.GameServer.Tests;

/// <summary>
/// A server process killed with SIGKILL at random moments while it hands queued gifts to a player: a
/// gift leaves the queue only with the commit that follows its reply's write, so a kill can touch only
/// the reply in flight. A kill in the moment between that reply leaving and its commit hands the gift
/// over again; the output line gives the figures (docs/server.md has a run of them).
/// </summary>
public sealed class ServerKillTests(ITestOutputHelper output)
{
    private const int Gifts = 500;
    private const int Kills = 8;

    [SkippableTheory, InlineData(Backend.Sqlite), InlineData(Backend.Postgres)]
    public async Task Killed_while_handing_gifts_over_the_server_touches_at_most_the_reply_in_flight(Backend backend)
    {
        await using var db = await TestDatabase.CreateAsync(backend);
        long player;
        await using (var store = GameStore.Open(db.ConnectionString, NullLoggerFactory.Instance))
        {
            await store.MigrateAsync();
            player = await store.Players.CreatePlayerAsync(0, DateTimeOffset.UtcNow);
            for (var i = 0; i < Gifts; i++)
                Assert.True(await store.Queue.EnqueueAsync(player, Channel.Any, QueuedKind.Gift, ReplyCommands.Gift("KILL TEST", 1),
                    DateTimeOffset.UtcNow));
        }

        var server = await ServerProcess.StartAsync(db.ConnectionString, ServerHarness.Password);
        var current = server.BaseUrl;
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(3) };
        var fields = ServerHarness.ReportFields(player);
        var received = 0;
        using var stop = new CancellationTokenSource();

        // The game's reports, a few milliseconds apart, whichever server is up; a failed one is tried again.
        var reader = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    var commands = await ServerPair.PostOkAsync(http, Volatile.Read(ref current), "REFRESCO_DATOS.php", fields);
                    Interlocked.Add(ref received, commands.Count(c => c.Key == ReplyCommands.GiftOk));
                }
                catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or IOException)
                {
                }
                await Task.Delay(4, CancellationToken.None);
            }
        });

        var random = new Random(backend == Backend.Sqlite ? 11 : 12);
        try
        {
            for (var k = 0; k < Kills; k++)
            {
                await Task.Delay(TimeSpan.FromMilliseconds(random.Next(100, 500)));
                await server.DisposeAsync(); // SIGKILL
                server = await ServerProcess.StartAsync(db.ConnectionString, ServerHarness.Password);
                Volatile.Write(ref current, server.BaseUrl);
            }
            // Let the last one hand over the rest: until a second passes without a gift (or half a minute).
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            for (int last = -1, now; (now = Volatile.Read(ref received)) != last && DateTime.UtcNow < deadline; last = now)
                await Task.Delay(1000);
            await stop.CancelAsync();
            await reader;

            var left = 0;
            for (List<KeyValuePair<string, string>> reply;
                 (reply = await ServerPair.PostOkAsync(http, current, "REFRESCO_DATOS.php", fields)).Any(c => c.Key == ReplyCommands.GiftOk);)
                left++;

            var got = Volatile.Read(ref received);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{backend}: {Kills} kills, {Gifts} gifts queued, {got} received, {left} still queued"));
            // Each kill cuts at most the one reply in flight: its gift is kept, or (between the reply's
            // write and its commit) handed over again; never more than one per kill.
            Assert.True(got + left >= Gifts - Kills, $"{Gifts - got - left} of {Gifts} gifts lost across {Kills} kills\n{server.Output}");
            Assert.True(got + left <= Gifts + Kills, $"{got + left - Gifts} gifts handed over twice across {Kills} kills");
        }
        finally
        {
            await stop.CancelAsync();
            await server.DisposeAsync();
        }
    }
}
