/*
 * Pins down what single server commands do, one behaviour per test, from simple stores to gifts,
 * codes and tournaments. Each test builds its own DecoderRig, sets any starting state, sends JSON
 * text through Reply and then looks at the store, popups, shop, tournament, balance probe or log.
 * Most effects are visible as soon as Reply returns; popup changes that take time need the rig's
 * scheduler to be run first.
 */
using Orovane.Game.Platform;
using Orovane.Game.Tests.Doubles;

namespace Orovane.Game.Tests.Server;

/// <summary>
/// A command is one JSON member whose key splits at dashes into exactly three parts, such as PRE,
/// INT and ID_SERVER, and whose value must be a string.
/// </summary>
public class DecoderTests
{
    /// <summary>
    /// Single fails if the key is missing or listed twice. The value comes back boxed in its stored
    /// type, so a test can compare the type as well as the number.
    /// </summary>
    private static object Stored(IPreferences p, string key) =>
        p.Entries().Single(e => e.Key == key).Value;

    /// <summary>
    /// The stored key is often not the third part: RANK joins its last two parts into TOP_NAME,
    /// WINNER-STRING-3 becomes WINNER_3 and holds an int, and GIFT ignores the X. A flag is true
    /// for "1" but false for "7", and an object nested in arrays still has its commands run.
    /// </summary>
    [Theory]
    [InlineData("""{"PRE-INT-ID_SERVER":"57"}""", "ID_SERVER", 57)]
    [InlineData("""{"PRE-LONG-BALANCE":"9000000000"}""", "BALANCE", 9000000000L)]
    [InlineData("""{"PRE-FLOAT-PUNTOS":"12.5"}""", "PUNTOS", 12.5f)]
    [InlineData("""{"PRE-FLOAT-PUNTOS":"1,250.5"}""", "PUNTOS", 1250.5f)]
    [InlineData("""{"PRE-STRING-MAQ_FREQ":"1,2,3"}""", "MAQ_FREQ", "1,2,3")]
    [InlineData("""{"PRE-DATE-REMOTE_FECHA":"3/7/2024 5:04:09 PM"}""", "REMOTE_FECHA", "3/7/2024 5:04:09 PM")]
    [InlineData("""{"PRE-BOOL-BANEO":"1"}""", "BANEO", true)]
    [InlineData("""{"PRE-BOOL-BANEO":"7"}""", "BANEO", false)]
    [InlineData("""{"PRE-INT-ANDROID_CODE":"0"}""", "MOSTRAR_CODE", 0)]
    [InlineData("""{"WINNER-STRING-3":"12"}""", "WINNER_3", 12)]
    [InlineData("""{"RANK-TOP-NAME":"ANA"}""", "TOP_NAME", "ANA")]
    [InlineData("""{"GIFT-X-DINERO":"2.5"}""", "DINERO_BACK", 2.5f)]
    [InlineData("""{"GIFT-X-MENSAJE":"WELCOME BACK"}""", "DINERO_TEXTO", "WELCOME BACK")]
    [InlineData("""{"TORNEOWINNER-PREMIO-x":"5000"}""", "TORNEOWINNER_PREMIO", 5000)]
    [InlineData("""{"REGALO-TEXTO":"FOR YOU"}""", "REGALO_TEXTO", "FOR YOU")]
    [InlineData("""{"REGALO-VARIABLE":"25000000000"}""", "REGALO", 25000000000L)]
    [InlineData("""[[{"PRE-INT-ID_SERVER":"8"}]]""", "ID_SERVER", 8)]
    public void A_command_stores_its_value_under_its_key_with_its_type(string reply, string key, object expected)
    {
        var rig = new DecoderRig();
        rig.Reply(reply);
        Assert.Equal(expected, Stored(rig.Prefs, key));
    }

    [Theory]
    [InlineData("""{"PRE-INT-A-B":"1"}""")]           // four parts
    [InlineData("""{"PRE":"1"}""")]                   // one part
    [InlineData("""{"pre-INT-A":"1"}""")]             // parts are case-sensitive
    [InlineData("""{"PRE-INTEGER-A":"1"}""")]         // unknown type
    [InlineData("""{"PRE-INT-IOS_CODE":"1"}""")]      // never stored
    [InlineData("""{"PRE-INT-A":"1.5"}""")]           // not a whole number
    [InlineData("""{"PRE-INT-A":"99999999999"}""")]   // does not fit 32 bits
    [InlineData("""{"PRE-INT-A":7}""")]               // a bare number carries no text
    [InlineData("""{"PRE-BOOL-A":true}""")]
    [InlineData("""{"PRE-STRING-A":null}""")]
    [InlineData("""{"PRE-STRING-A":{"x":"1"}}""")]
    [InlineData("""{"PRE-FLOAT-A":"NaN"}""")]
    [InlineData("""{"PRE-FLOAT-A":"Infinity"}""")]
    [InlineData("""{"PRE-FLOAT-A":"1e39"}""")]        // overflows a single
    [InlineData("""{"PRE-BOOL-A":"yes"}""")]
    [InlineData("{\"PRE-INT-A\":\"1")]              // truncated: not JSON at all
    [InlineData("""{"PRE-INT-A":"1"} x""")]           // trailing text: not one JSON value
    [InlineData("\"PRE-INT-A\"")]                     // JSON, but not an object or array
    [InlineData("")]
    [InlineData("<html>502</html>")]
    public void Commands_that_do_not_parse_write_nothing(string reply)
    {
        var rig = new DecoderRig();
        rig.Reply(reply);
        // The whole store is checked, not just key A, so a value stored under some other name
        // would fail as well.
        Assert.Empty(rig.Prefs.Entries());
        Assert.Empty(rig.Carteles.Requested);
    }

    [Fact]
    public void A_skipped_command_is_logged_and_the_rest_of_the_message_still_runs()
    {
        var rig = new DecoderRig();
        // Three commands are logged as skipped: A is not a number, B is a bare 5, and row 4 is
        // past the last row. C comes last, so its value proves that the skips did not end the
        // message.
        rig.Reply("""{"PRE-INT-A":"x","PRE-INT-B":5,"TORNEOCELDAS-NAME-4":"EVE","TORNEOCELDAS-NAME--1":"EVE","PRE-INT-C":"3"}""");
        Assert.Equal(3, rig.Prefs.GetInt("C"));
        Assert.False(rig.Prefs.HasKey("A"));
        Assert.False(rig.Prefs.HasKey("B"));
        Assert.All(rig.Torneo.ARRAY_NAMES, n => Assert.Equal("", n));
        // "NAME--1" has four parts (the dash of -1 splits too), so it is no command at all: not logged.
        Assert.Equal(3, rig.MemoryLog.Lines.Count(l => l.StartsWith("COMANDO IGNORADO", StringComparison.Ordinal)));
    }

    [Fact]
    public void String_values_keep_their_text_exactly_as_written()
    {
        var rig = new DecoderRig();
        rig.Reply("""{"PRE-STRING-NOTE":"C:\\new \"x\" \u00e9","TORNEO-INFO-NAME":"A\/B"}""");
        Assert.Equal("""C:\\new \"x\" \u00e9""", rig.Prefs.GetString("NOTE"));
        Assert.Equal("""A\/B""", rig.Torneo.NAME);
    }

    [Fact]
    public void Members_run_in_document_order_and_duplicates_are_kept()
    {
        var rig = new DecoderRig();
        // X goes from 1 to 0 by the subtraction and then to 9. Running the subtraction last would
        // leave 8, and dropping the second PRE-INT-X would leave 0.
        rig.Reply("""{"PRE-INT-X":"1","RESTO-INT-X":"1","PRE-INT-X":"9","PRE-STRING-Y":"a","PRE-STRING-Y":"b"}""");
        Assert.Equal(9, rig.Prefs.GetInt("X"));
        Assert.Equal("b", rig.Prefs.GetString("Y"));
    }

    /// <summary>
    /// Subtracting 9 from 5 gives -4, which is stored as 0, while subtracting -2 adds and gives 7.
    /// In the last row 5 + 2147483648 is 2147483653, too large for an int, so it is held at
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(5, "3", 2)]
    [InlineData(5, "5", 0)]
    [InlineData(5, "9", 0)]
    [InlineData(0, "1", 0)]
    [InlineData(5, "-2", 7)]
    [InlineData(5, "-2147483648", int.MaxValue)] // far below zero would wrap round; it stops at the top
    public void RESTO_subtracts_and_never_goes_below_zero(int stored, string value, int expected)
    {
        var rig = new DecoderRig();
        rig.Prefs.SetInt("K", stored);
        rig.Reply("{\"RESTO-INT-K\":\"" + value + "\"}");
        Assert.Equal(expected, rig.Prefs.GetInt("K"));
    }

    /// <summary>
    /// Only the change from true to false starts a refresh; writing false over false does not, so
    /// the old value has to be read before the new one is stored.
    /// </summary>
    [Theory]
    [InlineData(true, "0", false, 1)]
    [InlineData(true, "1", true, 0)]
    [InlineData(false, "0", false, 0)]
    [InlineData(false, "1", true, 0)]
    public void Clearing_a_true_flag_starts_one_more_tournament_refresh(bool before, string value, bool after, int refreshesStarted)
    {
        var rig = new DecoderRig();
        rig.Prefs.SetBool("RATE", before);
        // Taken just before the reply, so that routines already running in the rig are not counted
        // as started by the command.
        int running = rig.Ctx.Scheduler.RunningCount;
        rig.Reply("{\"PRE-BOOL-RATE\":\"" + value + "\"}");
        Assert.Equal(after, rig.Prefs.GetBool("RATE"));
        Assert.Equal(refreshesStarted, rig.Ctx.Scheduler.RunningCount - running);
    }

    [Fact]
    public void ANDROID_CODE_goes_to_MOSTRAR_CODE_and_IOS_CODE_is_dropped()
    {
        var rig = new DecoderRig();
        // Starting from 1 makes the 0 below proof of a write, since a missing key would also read
        // as 0.
        rig.Prefs.SetInt("MOSTRAR_CODE", 1);
        rig.Reply("""{"PRE-INT-ANDROID_CODE":"0","PRE-INT-IOS_CODE":"1"}""");
        Assert.Equal(0, rig.Prefs.GetInt("MOSTRAR_CODE"));
        Assert.False(rig.Prefs.HasKey("ANDROID_CODE"));
        Assert.False(rig.Prefs.HasKey("IOS_CODE"));
    }

    /// <summary>
    /// The refresh hangs on the third part being exactly LEVEL, so even an unknown type sets it
    /// off. A value that fails to parse stops the command before that point, which is why "four"
    /// gives no refresh.
    /// </summary>
    [Theory]
    [InlineData("""{"PRE-INT-LEVEL":"4"}""", 1)]
    [InlineData("""{"PRE-LONG-LEVEL":"4"}""", 1)]
    [InlineData("""{"PRE-WHATEVER-LEVEL":"4"}""", 1)]
    [InlineData("""{"PRE-INT-LEVELS":"4"}""", 0)]
    [InlineData("""{"PRE-INT-LEVEL":"four"}""", 0)]
    public void Writing_LEVEL_refreshes_the_experience_display(string reply, int refreshes)
    {
        var rig = new DecoderRig();
        rig.Reply(reply);
        Assert.Equal(refreshes, rig.Balance.ExpRefreshes);
    }

    [Fact]
    public void A_coin_code_needs_its_reward_kind_before_its_value()
    {
        var rig = new DecoderRig();
        // With no reward kind set, the value is dropped, but the result that follows it still runs
        // and updates the shop.
        rig.Reply("""{"CODE-VALOR":"500","CODE-RESULT":"ACEPTADO"}""");
        Assert.False(rig.Prefs.HasKey("REGALO"));
        Assert.True(rig.Shop.esperando_code);
        Assert.Equal("PROMO CODE APPLIED", rig.Shop.loding_code.Text);

        // The kind is now in place when the value arrives, so the 500 coins are stored as a gift
        // and the gift popup is requested.
        rig.Reply("""{"CODE-REWARD":"COIN","CODE-VALOR":"500"}""");
        Assert.Equal(500, rig.Prefs.GetLong("REGALO"));
        Assert.Equal("YOUR COUPON HAS BEEN APPLIED!", rig.Prefs.GetString("REGALO_TEXTO"));
        Assert.Equal(["REGALO"], rig.Carteles.Requested);
    }

    [Theory]
    [InlineData(200f, "150", 200f)]
    [InlineData(200f, "200", 200f)]
    [InlineData(200f, "250", 250f)]
    public void A_coupon_code_only_raises_the_coupon(float before, string value, float after)
    {
        var rig = new DecoderRig();
        rig.Prefs.SetFloat("CUPON_ADD", before);
        // The unknown kind BOGUS must leave the earlier ADD in force, otherwise the value after it
        // would have no kind to act on. The value replaces a smaller coupon and is not added to
        // it: 250 over 200 gives 250.
        rig.Reply("{\"CODE-REWARD\":\"ADD\",\"CODE-REWARD\":\"BOGUS\",\"CODE-VALOR\":\"" + value + "\"}");
        Assert.Equal("ADD", rig.Shop.MODE);
        Assert.Equal(after, rig.Prefs.GetFloat("CUPON_ADD"));
    }

    [Theory]
    [InlineData("CODE NO EXISTE", "WRONG CODE")]
    [InlineData("USADO", "YOU HAVE ALREADY USED THIS PROMO CODE!")]
    [InlineData("OTRO", "CHECKING...")]
    public void The_code_result_sets_the_status_line(string result, string label)
    {
        var rig = new DecoderRig();
        // The label is set beforehand so that an unknown result can be seen to leave it alone,
        // although esperando_code still becomes true.
        rig.Shop.loding_code.Text = "CHECKING...";
        rig.Reply("{\"CODE-RESULT\":\"" + result + "\"}");
        Assert.True(rig.Shop.esperando_code);
        Assert.Equal(label, rig.Shop.loding_code.Text);
    }

    [Fact]
    public void A_gift_shows_its_popup_after_its_text_and_coins()
    {
        var rig = new DecoderRig();
        string? textWhenShown = null;
        long coinsWhenShown = 0;
        // Reads the store at the moment the popup is shown. Checking after the reply would miss a
        // popup that opened before its text and coins were written. REGALO-OK therefore has to
        // come last in the message.
        rig.Carteles.Shown += _ => { textWhenShown = rig.Prefs.GetString("REGALO_TEXTO"); coinsWhenShown = rig.Prefs.GetLong("REGALO"); };
        rig.Reply("""{"REGALO-TEXTO":"A GIFT","REGALO-TIPO":"1","REGALO-VARIABLE":"7000","REGALO-OK":"1"}""");
        Assert.Equal("A GIFT", textWhenShown);
        Assert.Equal(7000, coinsWhenShown);
    }

    [Fact]
    public void Tournament_commands_fill_the_tournament_and_its_rows()
    {
        var rig = new DecoderRig();
        rig.Prefs.SetFloat("PUNTOS", 100);
        // The last part of a row command is the row number, from 0 to 3 here, while MIPOS takes
        // its value whatever that part is. The line breaks between members are plain JSON white
        // space.
        rig.Reply("""
            {"TORNEO-INFO-NAME":"FRIDAY CUP","TORNEO-INFO-FIN":"3725","TORNEO-INFO-POOL":"500000",
             "TORNEO-INFO-PLAYER":"42","TORNEO-INFO-MULTI":"3","TORNEO-INFO-RESTARPUNTOS":"40.5",
             "TORNEOCELDAS-NAME-0":"ANA","TORNEOCELDAS-IDS-1":"77","TORNEOCELDAS-AVATAR-2":"NULL",
             "TORNEOCELDAS-PREMIOS-3":"1000","TORNEOCELDAS-POS-3":"12","TORNEOCELDAS-PUNTOS-0":"88.5",
             "TORNEOCELDAS-MIPOS-x":"12","TORNEOCELDAS-EFFECTO-2":"3",
             "TORNEONEXT-A-B":"RUNNING@ - @CUP@NEXT@60@LAST@120@!",
             "TORNEOWINNER-POS-1":"2"}
            """);
        var t = rig.Torneo;
        Assert.Equal(("FRIDAY CUP", 3725, 500000, 42, 3, 12), (t.NAME, t.SEGUNDOS_RESTANTES, t.PREMIO, t.PLAYER, t.MULTI, t.MIPOS));
        // RESTARPUNTOS takes its value off the stored points: 100 - 40.5 = 59.5.
        Assert.Equal(59.5f, rig.Prefs.GetFloat("PUNTOS"));
        Assert.Equal("ANA", t.ARRAY_NAMES[0]);
        Assert.Equal(77, t.ARRAY_IDS[1]);
        Assert.Equal("NULL", t.ARRAY_AVATAR[2]);
        Assert.Equal((1000, 12), (t.ARRAY_PREMIO[3], t.ARRAY_POS[3]));
        Assert.Equal(88.5f, t.ARRAY_PUNTOS[0]);
        Assert.Equal(3, t.BIGWIN[2].GetInteger("MODO"));
        // Checks that the effect went to row 2 alone.
        Assert.All([0, 1, 3], i => Assert.Equal(0, t.BIGWIN[i].GetInteger("MODO")));
        var m = rig.Marquee;
        // The TORNEONEXT value is cut at each @ into eight fields in this fixed order; the spaces
        // around the separator survive and the two times become whole numbers.
        Assert.Equal(("RUNNING", " - ", "CUP", "NEXT", 60, "LAST", 120, "!"), (m.Running, m.Separador, m.Runningname, m.Next1name, m.Next1time, m.Next2name, m.Next2time, m.FiN));
        Assert.Equal(2, rig.Prefs.GetInt("TORNEOWINNER_POS"));
        Assert.Equal(["TORNEO"], rig.Carteles.Requested);
    }

    [Fact]
    public void A_new_reel_table_resets_the_rake_ledger()
    {
        var rig = new DecoderRig();
        // The same master goes to both the rake log and the server, so whichever of them handles
        // the reset reads a hueco of 30.
        rig.Rake.MASTER = rig.Server.MASTER = new Orovane.Game.Core.CS_MASTER(rig.Ctx, 0) { hueco = 30 };
        // The three starting values differ from the expected 30, 0 and 0, so each must really be
        // rewritten.
        rig.Prefs.SetInt("HUECO", 12);
        rig.Prefs.SetFloat("RAKE_WIN", 50);
        rig.Prefs.SetFloat("RAKE_SPIN", 60);
        rig.Reply("""{"PRE-STRING-MAQ_FREQ":"9,9,9"}""");
        Assert.Equal((30, 0f, 0f), (rig.Prefs.GetInt("HUECO"), rig.Prefs.GetFloat("RAKE_WIN"), rig.Prefs.GetFloat("RAKE_SPIN")));
    }

    [Fact]
    public void The_methods_give_the_facebook_reward_and_close_with_the_balance_caught_up()
    {
        var rig = new DecoderRig();
        rig.Server.MASTER = new Orovane.Game.Core.CS_MASTER(rig.Ctx, 0) { CARTELES = rig.Carteles };
        rig.Carteles.MOSTRAR("LOGIN");
        // A requested popup is not on screen at once, so the scheduler runs until LOGIN is the
        // main one; the close command needs an open popup to act on.
        Assert.True(rig.Ctx.Scheduler.RunUntil(() => rig.Carteles.MainShown == "LOGIN", 5));

        rig.Reply("""{"METODO-REGALO_FACEBOOK-x":"","METODO-CERRAR-x":"1"}""");
        Assert.Equal(10000, rig.Prefs.GetLong("REGALO"));
        Assert.Equal("THANK YOU! HERE'S YOUR REWARD:", rig.Prefs.GetString("REGALO_TEXTO"));
        // LOGIN is the test's own request, so the reply itself asked for REGALO only.
        Assert.Equal(["LOGIN", "REGALO"], rig.Carteles.Requested);
        // Closing sends the balance a single change of 0, which moves no coins.
        Assert.Equal([0L], rig.Balance.Changes);
        // The login popup goes and the reward takes its place.
        Assert.True(rig.Ctx.Scheduler.RunUntil(() => rig.Carteles.MainShown == "REGALO", 5));
    }

    /// <summary>A balance whose experience display is broken.</summary>
    private sealed class BrokenBalance : BalanceStub
    {
        /// <summary>
        /// Writing LEVEL calls this, so the exception comes from inside a running command and not
        /// from parsing.
        /// </summary>
        public override void REFRESCAR_EXP() => throw new InvalidOperationException("display broke");
    }

    [Fact]
    public void A_failing_subsystem_stops_only_its_own_command()
    {
        var rig = new DecoderRig();
        // Only the server's balance is swapped; the popups and the tournament keep the working
        // probe.
        rig.Server.BALANCE = new BrokenBalance();
        rig.Reply("""{"PRE-INT-LEVEL":"4","PRE-INT-AFTER":"1"}""");
        // The command after the failing one still ran, so the exception was caught per command and
        // not per message.
        Assert.Equal(1, rig.Prefs.GetInt("AFTER"));
        // A command that threw is logged as FALLIDO with its key, unlike a skipped one, which is
        // logged as IGNORADO.
        Assert.True(rig.MemoryLog.Contains("COMANDO FALLIDO PRE-INT-LEVEL"));
    }
}
