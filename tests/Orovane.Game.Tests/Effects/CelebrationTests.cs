/*
 * Plays the big, mega and bonus win celebrations on a simulated clock and checks what the player
 * would see at given moments. A celebration is a sequence of waits: a test starts it on the
 * fixture's scheduler, advances time with RunFor or RunUntil, then reads labels, banners and
 * emitters. The sequence ends when its caller may go on, while the backdrop stays up longer, so
 * the two are checked apart. The test framework builds the class anew for each test, which gives
 * each a fresh clock, fixture and CS_WINNER.
 */
using Orovane.Game.Composition;
using Orovane.Game.Core.Links;
using Orovane.Game.Economy;
using Orovane.Game.Platform.Timing;
using Orovane.Game.Tests.Popups;

namespace Orovane.Game.Tests.Effects;

public class CelebrationTests
{
    /// <summary>
    /// Keeps the type of each win notice in order and ignores the other calls, so a test can tell
    /// both which notices were sent and that none was sent twice.
    /// </summary>
    private sealed class RecordingReport : IServerLink
    {
        public readonly List<int> Types = new();
        public void WINNER(int tipo) => Types.Add(tipo);
        public void MASTER_START() { }
        public void REPORT_TIER(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId) { }
        public void REPORT_TIER_ERROR(string tipo, int tier, float monedas, string name_cupon, float add_cupon, string transactionId) { }
        public void COMPROBAR_CODE(string CODE) { }
        public void ONE_NOTIFICATION(string TIPO) { }
    }

    private readonly PopupFixture _f = new();
    private readonly RecordingReport _report = new();
    private readonly CS_WINNER _winner;

    /// <summary>
    /// The links are set before Start is called, so the object is fully wired by the time it
    /// starts.
    /// </summary>
    public CelebrationTests()
    {
        _winner = new CS_WINNER(_f.Ctx) { MASTER = _f.Master, SOUND = _f.Sound, CARTELES = _f.Carteles, SERVER = _report };
        _winner.Start();
    }

    /// <summary>
    /// A tier other than big or mega runs the bonus celebration, matching the default branch the
    /// tests use when they pick a label or banner.
    /// </summary>
    private IEnumerable<Wait?> Run(string tier, long coins) => tier switch
    {
        "big" => _winner.BIW_WIN(coins),
        "mega" => _winner.MEGA_WIN(coins),
        _ => _winner.BONUS_WIN(coins, true),
    };

    [Theory]
    // tier, server notice, coins per emitter, when the backdrop has gone
    [InlineData("big", new[] { 1 }, 3 * 5 + 3 * 3 + 10, 3.3)]
    [InlineData("mega", new[] { 2 }, 6 * 5 + 10 * 3 + 20, 3.8)]
    [InlineData("bonus", new int[0], 3 * 5 + 3 * 3 + 10, 2.3)]
    public void A_celebration_holds_its_caller_about_1_9_seconds_counts_the_coins_throws_showers_and_fades(
        string tier, int[] notices, int coinsPerEmitter, double backdropGoneBy)
    {
        // No time has passed when the next checks run, so what they see was done by the start of
        // the sequence itself.
        var seq = _f.S.Start(Run(tier, 123456), tier);
        Assert.Equal(notices, _report.Types); // sent at the start, never waited for
        Assert.True(_winner.fondo_win.Visible);

        Assert.True(_f.S.RunUntil(() => seq.IsDone, 3));
        // A wait ends on a frame, so up to two frames of a sixtieth of a second are allowed above
        // 1.9; the tiny margin below is for rounding.
        Assert.InRange(_f.S.GameTime, 1.9 - 1e-6, 1.9 + 2.0 / 60);

        // Counts are per emitter: 15 + 9 + 10 = 34 for big and bonus, 30 + 30 + 20 = 80 for mega.
        Assert.All(_winner.MONEDICAS, e => Assert.Equal(coinsPerEmitter, e.Emitted));
        var label = tier switch { "big" => _winner.tx_BIGWIN, "mega" => _winner.tx_MEGAWIN, _ => _winner.tx_BONUSWIN };
        Assert.Equal("123,456", label.Text);
        Assert.True(_winner.fondo_win.Visible); // the backdrop outlives the caller's wait

        // Runs only the time left: after about 1.9 seconds of a big win, some 1.4 more reach 3.3.
        _f.S.RunFor(backdropGoneBy - _f.S.GameTime);
        Assert.False(_winner.fondo_win.Visible);
        Assert.Equal(notices, _report.Types);
    }

    [Fact]
    public void The_banner_parameter_is_set_at_the_start_and_cleared_after_the_first_shower()
    {
        _f.S.Start(_winner.BIW_WIN(1000));
        Assert.True(_winner.BIGWIN.GetBool("MOSTRAR"));
        Assert.True(_winner.BIGWIN.Visible);
        // The first shower's 5 waves, a tenth of a second apart, take 0.5 seconds. At 0.45 all
        // have been thrown but the last wait is still running; at 0.55 it is over and the
        // parameter is cleared.
        _f.S.RunFor(0.45);
        Assert.True(_winner.BIGWIN.GetBool("MOSTRAR"));
        Assert.Equal(15, _winner.MONEDICAS[0].Emitted); // the first shower: 5 waves of 3
        _f.S.RunFor(0.1);
        Assert.False(_winner.BIGWIN.GetBool("MOSTRAR"));
        _f.S.RunFor(2);
        Assert.False(_winner.BIGWIN.Visible); // the banner has gone by the time the caller goes on
    }

    [Fact]
    public void The_amount_counts_up_after_the_delay()
    {
        _f.S.Start(_winner.MEGA_WIN(1_000_000));
        Assert.Equal("", _winner.tx_MEGAWIN.Text);
        _f.S.RunFor(0.5);
        // Separators are removed to parse the label. The range excludes both 0 and the full
        // amount, so the count must be under way at this point.
        long mid = long.Parse(_winner.tx_MEGAWIN.Text.Replace(",", ""));
        Assert.InRange(mid, 1, 999_999);
        _f.S.RunFor(1.2);
        Assert.Equal("1,000,000", _winner.tx_MEGAWIN.Text);
    }

    [Fact]
    public void The_bonus_win_plays_its_sound_first()
    {
        _f.S.Start(_winner.BONUS_WIN(600, true));
        Assert.Equal("win_bonus", _f.Audio.Played[0].Clip);
    }

    [Fact]
    public void The_first_mega_win_of_a_run_asks_for_a_rating_after_the_spin_and_the_second_does_not()
    {
        _f.Machine.ENJUEGO = true; // mega wins are celebrated inside the spin
        var first = _f.S.Start(_winner.MEGA_WIN(50_000));
        _f.S.RunUntil(() => first.IsDone, 3);
        // Requested lists what was asked for and Shown what appeared: the prompt is asked for at
        // once but held back while ENJUEGO is true.
        Assert.Equal(["RATE"], _f.Carteles.Requested);
        Assert.True(_winner.yarate);
        _f.S.RunFor(0.5);
        Assert.Empty(_f.Shown); // still in the spin

        _f.Machine.ENJUEGO = false;
        _f.S.RunFor(0.5);
        Assert.Equal(["RATE"], _f.ShownNames);
        // The first prompt is closed so that it cannot be what keeps a second one from appearing.
        _f.Carteles.CERRAR();
        _f.S.RunFor(0.5);

        var second = _f.S.Start(_winner.MEGA_WIN(50_000));
        _f.S.RunUntil(() => second.IsDone, 3);
        _f.S.RunFor(1);
        Assert.Equal(["RATE"], _f.Carteles.Requested);
        Assert.Equal(["RATE"], _f.ShownNames);
    }

    [Fact]
    public void No_rating_prompt_once_the_player_has_rated()
    {
        _f.Ctx.Prefs.SetBool("RATE", true);
        var w = new CS_WINNER(_f.Ctx) { MASTER = _f.Master, CARTELES = _f.Carteles, SERVER = _report };
        w.Start();
        var seq = _f.S.Start(w.MEGA_WIN(10));
        _f.S.RunUntil(() => seq.IsDone, 3);
        Assert.Empty(_f.Carteles.Requested);

        // rated during this run, before the first mega win
        _f.Ctx.Prefs.SetBool("RATE", false);
        _winner.Start();
        // Set after Start, so a celebration relying only on what Start had read would still ask
        // for the rating.
        _f.Ctx.Prefs.SetBool("RATE", true);
        seq = _f.S.Start(_winner.MEGA_WIN(10));
        _f.S.RunUntil(() => seq.IsDone, 3);
        Assert.Empty(_f.Carteles.Requested);
    }

    /// <summary>
    /// The total is waves times coins times the two emitters: 5 * 3 * 2 = 30. Time is a tenth of a
    /// second per wave, and zero or negative waves throw nothing and take no time.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 0.5, 30)]
    [InlineData(1, 20, 0.1, 40)]
    [InlineData(0, 10, 0, 0)]
    [InlineData(-2, 10, 0, 0)]
    public void Coin_showers_throw_waves_a_tenth_of_a_second_apart(int waves, int coins, double seconds, int total)
    {
        var seq = _f.S.Start(_winner.LANZADOR(waves, coins));
        Assert.True(_f.S.RunUntil(() => seq.IsDone, 1));
        Assert.InRange(_f.S.GameTime, seconds - 1e-6, seconds + 1.0 / 60 + 1e-6);
        Assert.Equal(total, _winner.MONEDICAS.Sum(e => e.Emitted));
    }

    /// <summary>
    /// Pairs each tier with four frame rates, twelve cases. The expected end does not depend on the
    /// rate: 0.2 + 84 / 60 = 1.6 seconds for mega, about 1.42 for the others.
    /// </summary>
    public static TheoryData<string, double, double> Paces()
    {
        var d = new TheoryData<string, double, double>();
        // the count ends after its delay and 1 / step steps of a sixtieth of a second, at any frame rate
        foreach (double fps in new[] { 20.0, 30, 60, 144 })
        {
            d.Add("mega", fps, 0.2 + 84 / 60.0);
            d.Add("big", fps, 0.3 + 67 / 60.0);
            d.Add("bonus", fps, 0.3 + 67 / 60.0);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Paces))]
    public void The_count_lands_exactly_on_the_amount_before_the_banner_leaves_at_any_frame_rate(string tier, double fps, double countEnds)
    {
        var (banner, label) = tier switch { "big" => (_winner.BIGWIN, _winner.tx_BIGWIN), "mega" => (_winner.MEGAWIN, _winner.tx_MEGAWIN), _ => (_winner.BONUSWIN, _winner.tx_BONUSWIN) };
        bool popped = false;
        string? whenLeaving = null;
        double landedAt = double.NaN;
        _f.S.AddLateUpdate(() =>
        {
            // The banner also passes through small scales while it grows, so it must first reach
            // full size before a scale under 0.9 counts as leaving. The label is read on the first
            // such frame.
            if (banner.Scale.X >= 0.99f) popped = true;
            if (popped && whenLeaving is null && banner.Scale.X < 0.9f) whenLeaving = label.Text;
            if (double.IsNaN(landedAt) && label.Text == "123,456,789") landedAt = _f.S.GameTime;
        });
        _f.S.Start(Run(tier, 123_456_789), tier);
        _f.S.RunFor(4.5, 1 / fps);

        Assert.Equal("123,456,789", whenLeaving);
        Assert.Equal("123,456,789", label.Text);
        // One frame of lateness is allowed, as the text changes only on frames: at 20 frames a
        // second a mega count may land between 1.6 and 1.65 seconds.
        Assert.InRange(landedAt, countEnds - 1e-6, countEnds + 1 / fps + 1e-6);
        Assert.False(banner.Visible);
        Assert.False(_winner.Showing);
        Assert.False(_winner.Celebrating);
    }

    [Fact]
    public void A_tap_shows_the_total_at_once_and_the_banner_and_backdrop_go_after_a_short_hold()
    {
        var seq = _f.S.Start(_winner.MEGA_WIN(1_000_000));
        Assert.True(_winner.TAP.Visible);
        _f.S.RunFor(0.4);
        Assert.NotEqual("1,000,000", _winner.tx_MEGAWIN.Text);

        _winner.TAP.SendPointerDown(0);
        _winner.TAP.SendPointerUp(0);
        // Read right after the tap with no frame in between, so the tap handler itself must write
        // the total.
        Assert.Equal("1,000,000", _winner.tx_MEGAWIN.Text);
        long thrown = _winner.MONEDICAS[0].Emitted;

        Assert.True(_f.S.RunUntil(() => seq.IsDone, 3));
        // The caller goes on SkipHold after the tap, here made at 0.4 seconds, with two frames of
        // tolerance.
        Assert.InRange(_f.S.GameTime, 0.4 + CS_WINNER.SkipHold - 1e-6, 0.4 + CS_WINNER.SkipHold + 2 / 60.0);
        Assert.Equal(thrown, _winner.MONEDICAS[0].Emitted); // no more showers after the tap
        Assert.Equal("1,000,000", _winner.tx_MEGAWIN.Text);
        Assert.True(_f.S.RunUntil(() => !_winner.Showing && !_winner.MEGAWIN.Visible, 0.5));
        Assert.False(_winner.Celebrating);
        Assert.False(_winner.TAP.Visible);
        Assert.Equal(["RATE"], _f.Carteles.Requested); // the rest of the celebration is as without the tap
    }

    [Fact]
    public void A_tap_after_the_showers_cuts_the_backdrops_wait_short()
    {
        var seq = _f.S.Start(_winner.BIW_WIN(500));
        Assert.True(_f.S.RunUntil(() => seq.IsDone, 3));
        // The caller has already gone on here and only the backdrop is left, so the skip has to
        // act on a wait that outlives the sequence.
        Assert.True(_winner.Showing);
        _winner.SKIP();
        _f.S.RunFor(CS_WINNER.SkipHold + 0.4);
        Assert.False(_winner.Showing);
        Assert.False(_winner.Celebrating);
        Assert.Equal("500", _winner.tx_BIGWIN.Text);
    }

    [Fact]
    public void Celebrations_without_their_server_link_are_named_by_the_wiring_check()
    {
        var w = new CS_WINNER(_f.Ctx) { MASTER = _f.Master, SOUND = _f.Sound, CARTELES = _f.Carteles };
        // The check names a missing link as class and member. Exactly one name is expected, so the
        // three links that are set must not be reported.
        Assert.Equal(["CS_WINNER.SERVER"], GameRoot.MissingLinks(w));
    }
}
