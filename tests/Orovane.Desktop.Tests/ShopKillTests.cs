using System.Text.Json;
using Orovane.Desktop.Platform;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Platform.Local;
using Xunit.Abstractions;

namespace Orovane.Desktop.Tests;

/// <summary>
/// A pack bought in the real game through the store's sheet, with the game killed (SIGKILL, from
/// inside, the moment a given write is on the disk) between the store's payment and the game's credit,
/// or between the credit and the store's acknowledgement; then started again on the same data folder.
/// The purchase is credited exactly once either way, and every coin is checked against the store.
/// </summary>
[Collection(GameProcesses.Name)]
public class ShopKillTests(ITestOutputHelper output)
{
    private const long StartBalance = 20_000;

    private static GameBench Bench() => new(0, store =>
    {
        store.SetLong(StoreKeys.BALANCE, StartBalance);
        store.SetBool(StoreKeys.WelcomePending, false);
        store.SetFloat(StoreKeys.CUPON_ADD, 20);
        store.SetString(StoreKeys.CUPON_NAME, "WELCOME");
    });

    // The 10-dollar pack at level 1 with today's offer and the 20 % coupon.
    private static long Pack(SqlitePreferences store) => 14_000L * store.GetInt(StoreKeys.OFERTA_HOY) * 120 / 100;

    private static List<(string Tx, string State)> Journal(SqlitePreferences store)
    {
        using var doc = JsonDocument.Parse(store.GetString(LocalPurchaseService.JournalKey));
        return doc.RootElement.GetProperty("entries").EnumerateArray()
            .Select(e => (e.GetProperty("tx").GetString()!, e.GetProperty("state").GetString()!)).ToList();
    }

    [NeedsDisplayTheory]
    [InlineData(LocalPurchaseService.JournalKey, false)]  // paid, not credited
    [InlineData(StoreKeys.PURCHASES_CREDITED, true)]     // credited, not acknowledged
    public void A_purchase_cut_by_a_kill_is_credited_once_at_the_next_start(string killAfter, bool creditedBeforeKill)
    {
        var bench = Bench();
        var killed = bench.RunStage("received", (KillAfterWrite.Variable, killAfter));
        output.WriteLine("killed run: exit " + killed.ExitCode);
        Assert.NotEqual(0, killed.ExitCode);

        long pack;
        string tx;
        using (var store = bench.Inspect())
        {
            pack = Pack(store);
            var entry = Assert.Single(Journal(store));
            tx = entry.Tx;
            Assert.Equal("completed", entry.State); // paid and never acknowledged
            Assert.Equal(creditedBeforeKill ? StartBalance + pack : StartBalance, store.GetLong(StoreKeys.BALANCE));
            Assert.Equal(creditedBeforeKill, store.GetString(StoreKeys.PURCHASES_CREDITED).Contains(tx, StringComparison.Ordinal));
        }

        string log = bench.RunToRest();
        Assert.Contains("STORE RESTORING", log, StringComparison.Ordinal);
        Assert.Contains(creditedBeforeKill ? "credited already" : "PURCHASE CREDITED", log, StringComparison.Ordinal);
        using (var store = bench.Inspect())
        {
            Assert.Equal(StartBalance + pack, store.GetLong(StoreKeys.BALANCE));
            Assert.Equal(10, store.GetInt(StoreKeys.BUY));
            Assert.Equal((0f, ""), (store.GetFloat(StoreKeys.CUPON_ADD), store.GetString(StoreKeys.CUPON_NAME)));
            Assert.Equal([(tx, "acknowledged")], Journal(store));
        }

        // And never again.
        bench.RunToRest();
        using (var store = bench.Inspect()) Assert.Equal(StartBalance + pack, store.GetLong(StoreKeys.BALANCE));
    }
}
