/*
 * Plays the bonus game end to end on a headless game, where time moves only when a test runs the
 * scheduler. Game seeds a store and forces the reels, Spin stores the bet and starts the spin,
 * WaitForChoice runs the clock until an offer can be answered, and Restart builds a second game on
 * the same store to check what survives. The results are read from the balance, the spin journal,
 * the sounds played, the log and the board's lights. The later tests use theme 2, whose board also
 * keeps an average bet and raises its bales by upgrades.
 */
using Orovane.Game.Bonus;
using Orovane.Game.Core;
using Orovane.Game.Platform;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Tests.Economy;

namespace Orovane.Game.Tests.Bonus;

/// <summary>
/// The bonus game as a player meets it, on the virtual clock: a spin whose third reel shows the bonus
/// symbol starts it; offers are answered with TRY and TAKE (or the keys), the prize is paid and
/// celebrated once, and the game resumes from the store where it stood.
/// </summary>
public class BonusGameTests
{
    /// <summary>
    /// The balance a seeded game starts with. At bet index 0 a spin costs 10 coins, which is why
    /// the tests expect Start - 10 plus the prize.
    /// </summary>
    private const long Start = 100_000;

    /// <summary>A new player's game whose next spin starts the bonus game and pays no line win (a plain symbol, a bar, the bonus).</summary>
    private static HeadlessGame Game(int theme = 0, IPreferences? prefs = null, int seed = 1, bool takeOffers = false)
    {
        // The balance is written over whatever the given store holds, so this helper is for the
        // first start only; Restart leaves the store as it finds it and forces no reels.
        var g = new HeadlessGame(theme, seed, prefs: prefs, takeOffers: takeOffers, beforeStart: x =>
        {
            x.Prefs.SetLong(StoreKeys.BALANCE, Start);
            x.Prefs.SetBool(StoreKeys.WelcomePending, false);
        });
        g.ForceReels(4, 0, 6);
        return g;
    }

    /// <summary>The same player's game started again on what the store holds (a spin cut short resumes).</summary>
    private static HeadlessGame Restart(IPreferences store, int theme = 0, int seed = 2, bool takeOffers = false) =>
        new(theme, seed, prefs: store, takeOffers: takeOffers);

    /// <summary>
    /// Swaps the bonus symbol on the third reel for a plain one, so the spins that follow start no
    /// bonus game. One call serves several spins.
    /// </summary>
    private static void Lose(HeadlessGame g) => g.ForceReels(4, 0, 1);

    /// <summary>
    /// Fails the test if no offer opens within 60 seconds of virtual time. An answer clears the
    /// flag, so calling this again after a refusal waits for the next offer.
    /// </summary>
    private static void WaitForChoice(HeadlessGame g) =>
        Assert.True(g.Scheduler.RunUntil(() => g.Bonus.ESPERANDO_RESPUESTA, 60), "no choice opened");

    /// <summary>
    /// The bet goes through the store, as an index and not an amount: 0 bets 10 coins, 3 bets 100,
    /// 5 bets 500 and 6 bets 1000.
    /// </summary>
    private static void Spin(HeadlessGame g, int betIndex = 0)
    {
        g.Prefs.SetInt(StoreKeys.BET, betIndex);
        g.Balance.SPIN(false);
    }

    private static int Played(HeadlessGame g, string id) => g.Sound.Played.Count(p => p.Id == id);

    [Fact]
    public void Three_refusals_end_with_the_fourth_offer_taken_and_the_offers_left_count_down()
    {
        var g = Game();
        Spin(g);
        var left = new List<string>();
        for (int offer = 1; offer <= 3; offer++)
        {
            WaitForChoice(g);
            Assert.Equal(offer, g.Bonus.OfferNumber);
            // the offer and the count blink in turn with the prompt
            Assert.True(g.Scheduler.RunUntil(() => g.Bonus.TX_Bonus_10b.Text.Length > 0, 3));
            // Read while the text is lit, because it is empty during the other half of the blink.
            left.Add(g.Bonus.TX_Bonus_10b.Text);
            Assert.Equal(g.Master.NUMBER_PAY(g.Bonus.premio), g.Bonus.TX_Bonus_10.Text);
            g.Bonus.BOTON_TRY();
        }
        // Nothing is pressed after the third refusal, so reaching idle shows that the fourth offer
        // is accepted without an answer.
        Assert.True(g.RunUntilIdle(90));
        Assert.Equal(["3 OFFERS LEFT", "2 OFFERS LEFT", "1 OFFER LEFT"], left);
        Assert.Contains("BONUS OFFER 4", g.Log.Lines.Last(l => l.StartsWith("BONUS OFFER", StringComparison.Ordinal)));
        // the fourth was never offered as a choice: three loops of the choice music, each stopped
        Assert.Equal(["bonus01_05", null, "bonus01_05", null, "bonus01_05", null], g.Sound.Loops);
        string[] announces = ["bonus_first", "bonus_second", "bonus_third", "bonus_final"];
        Assert.Equal(announces, g.Sound.Played.Select(p => p.Id).Where(announces.Contains).ToArray());
        var spin = g.Maquina.Journal.Spin!;
        // The journal must show the whole course of the spin: prize drawn, paid and the spin
        // closed. The balance is then checked against the coins recorded there, so a second
        // payment would show.
        Assert.True(spin is { Bonus: BonusStage.Drawn, PrizePaid: true, Closed: true });
        Assert.Equal(Start - 10 + spin.PrizeCoins, g.Prefs.GetLong(StoreKeys.BALANCE));
        Assert.Equal(g.Balance.DINERO_CONVER(spin.Prize), spin.PrizeCoins);
        Assert.Equal("", g.Prefs.GetString(StoreKeys.BONUS_PLAY));
        Assert.False(g.Bonus.BOARD.Visible);
    }

    [Fact]
    public void Take_pays_the_offer_on_show_once_and_the_cabinet_comes_back()
    {
        var g = Game();
        Spin(g);
        Assert.True(g.Scheduler.RunUntil(() => g.Bonus.Playing, 10));
        Assert.True(g.Bonus.BOARD.Visible && g.Bonus.DIM.Visible);
        WaitForChoice(g);
        // Kept before the answer, because the payment is checked against the offer that was on
        // show.
        float offer = g.Bonus.premio;
        g.Bonus.BOTON_TAKE();
        g.Bonus.BOTON_TAKE(); // a second press after the answer does nothing
        Assert.True(g.RunUntilIdle(60));
        Assert.Equal(Start - 10 + g.Balance.DINERO_CONVER(offer), g.Prefs.GetLong(StoreKeys.BALANCE));
        // One click for two presses shows that the second was ignored; the balance above shows
        // that it paid nothing more.
        Assert.Equal(1, Played(g, "clic"));
        Assert.False(g.Bonus.BTN_TRY.Visible || g.Bonus.BTN_TAKE.Visible); // both lights off once answered
        Assert.False(g.Bonus.BOARD.Visible || g.Bonus.DIM.Visible);
        Assert.All(g.Bonus.FARDOS, f => Assert.Equal(Rgba.White, f.Color)); // the board at rest, lit
        Assert.Equal(CS_BONUS.SP_PANTALLA[14], g.Bonus.IM_PANTALLA_CENTRAL.Picture);
    }

    /// <summary>
    /// Bit i of the first value stands for bale i, whose multiples on a fresh board run 2, 2, 3, 3,
    /// 5, 5, 10, 10, 25, 200. The third row sets bits 0 and 3, which gives 2 + 3 = 5.
    /// </summary>
    public static TheoryData<int, float, string?, string> Tiers => new()
    {
        // bales drawn (bits), their sum on a fresh board, the celebration, the sound
        { 0b0000000011, 4f, "BIW_WIN", "win_big" },     // 2 + 2
        { 0b0000010011, 9f, "BIW_WIN", "win_big" },     // 2 + 2 + 5: exactly 9 is still a big win
        { 0b0000001001, 5f, "BIW_WIN", "win_big" },
        { 0b0001000011, 14f, "MEGA_WIN", "win_mega" },  // 2 + 2 + 10
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void The_prize_is_celebrated_by_its_multiple(int bales, float sum, string? celebration, string sound)
    {
        var store = new MemoryPreferences();
        var g = Game(prefs: store);
        // The offer the last game drew for the spin is the one shown: it is not drawn again.
        Spin(g);
        Assert.True(g.Scheduler.RunUntil(() => g.Bonus.Playing, 10));
        // The record must name the spin that is open, so its id comes from the journal of the
        // first game. That game's clock is not run again, so it cannot write over the planted
        // offer.
        long id = g.Maquina.Journal.Open!.Id;
        // X2 = 5 leaves the lamp dark, so the offer shown is the plain sum.
        store.SetString(StoreKeys.BONUS_PLAY, new BonusPlay(id, 1, new BonusOffer { Selected = bales, Sum = sum, X2 = 5 }).Format());
        var h = Restart(store); // the same player, started again mid-spin
        WaitForChoice(h);
        Assert.Equal(sum, h.Bonus.premio);
        h.Bonus.BOTON_TAKE();
        Assert.True(h.RunUntilIdle(60));
        Assert.Equal(celebration, h.Winner.Shown.Select(s => s.Kind).FirstOrDefault());
        // The celebration must announce the same coins that the balance receives below.
        Assert.Equal(h.Balance.DINERO_CONVER(sum), h.Winner.Shown[0].Coins);
        Assert.Equal(1, Played(h, sound));
        Assert.Equal(Start - 10 + h.Balance.DINERO_CONVER(sum), store.GetLong(StoreKeys.BALANCE));
    }

    [Theory]
    [InlineData(0, 1, 32f)] // the x2 lamp lights and doubles
    [InlineData(0, 2, 16f)]
    [InlineData(2, 1, 16f)] // no lamp on the other themes
    public void The_x2_lamp_doubles_the_offer_on_its_theme_only(int theme, int x2, float shown)
    {
        // Same approach as for the tiers: the offer is planted in the store and a restarted game
        // shows it. The sum is 10 + 3 + 3 = 16, and 32 appears only on theme 0 with X2 = 1.
        var store = new MemoryPreferences();
        var g = Game(theme, store);
        Spin(g);
        Assert.True(g.Scheduler.RunUntil(() => g.Bonus.Playing, 10));
        // the worked draw: bales 6, 3 and 2 (x10, x3, x3)
        var offer = new BonusOffer { Selected = 1 << 6 | 1 << 3 | 1 << 2, Sum = 16f, X2 = x2 };
        store.SetString(StoreKeys.BONUS_PLAY, new BonusPlay(g.Maquina.Journal.Open!.Id, 1, offer).Format());
        var h = Restart(store, theme);
        WaitForChoice(h);
        Assert.Equal(shown, h.Bonus.premio);
        Assert.Equal(theme == 0 && x2 == 1, h.Bonus.go_X2.Glow > 0);
        // The flags follow the bits of Selected: bits 2, 3 and 6 are set, so the entries at 2, 3
        // and 6 are true.
        Assert.Equal([false, false, true, true, false, false, true, false, false, false], h.Bonus.selecionados);
    }

    [Fact]
    public void The_sequences_keep_their_timing()
    {
        var g = Game();
        var at = new List<(string Id, double T)>();
        int seen = 0;
        // Stamps each sound with the game time of the update that first sees it. The cursor seen
        // moves past it, so no sound is stamped twice. Stamps fall on updates, hence the
        // tolerances below.
        g.Scheduler.AddUpdate(() =>
        {
            for (; seen < g.Sound.Played.Count; seen++) at.Add((g.Sound.Played[seen].Id, g.Scheduler.GameTime));
        });
        Spin(g);
        WaitForChoice(g);
        // The time of the nth playing of a sound, counted from 0; it throws if the sound was not
        // played that often.
        double T(string id, int nth = 0) => at.Where(a => a.Id == id).Select(a => a.T).ElementAt(nth);

        // opening: six waves of 0.4 s, then the blinking before the first offer: 14 pictures of 0.2 s
        double opening = T("bonus_first") - T("bonus01_01");
        // 2.4 + 2.8 = 5.2 seconds between the two sounds, with up to 0.25 allowed for waits that
        // end on an update.
        Assert.InRange(opening, 2.4 + 2.8 - 0.05, 2.4 + 2.8 + 0.25);
        // announce 0.7 s, the roll's start 0.3 s, 0.5 s, then one second per drawn bale
        var reveals = at.Where(a => a.Id == "bonus01_03").Select(a => a.T).ToList();
        Assert.InRange(reveals.Count, 2, 5);
        // 0.7 + 0.3 + 0.5 = 1.5 seconds from the announcement to the first bale.
        Assert.InRange(reveals[0] - T("bonus_first"), 1.5 - 0.02, 1.5 + 0.1);
        for (int i = 1; i < reveals.Count; i++) Assert.InRange(reveals[i] - reveals[i - 1], 1.0 - 0.02, 1.0 + 0.05);
        // the drum roll beats every 0.2 s until the reveal ends, then closes once
        Assert.True(Played(g, "bonus01_04b") >= (int)(reveals.Count / 0.2) - 1);
        Assert.Equal(1, Played(g, "bonus01_04c"));
    }

    [Fact]
    public void Keys_answer_only_while_the_choice_is_open_and_back_never_asks_to_quit_in_the_game()
    {
        var g = Game();
        Spin(g);
        Assert.True(g.Scheduler.RunUntil(() => g.Bonus.Playing, 10));
        // before the choice: the keys do nothing and the back key does not open the quit question
        Press(g, GameKey.BonusTake);
        Back(g);
        g.Scheduler.RunFor(1);
        Assert.Null(g.Carteles.MainShown);
        WaitForChoice(g);
        // Still the first offer, so the TAKE key pressed too early was neither obeyed nor kept for
        // later.
        Assert.Equal(1, g.Bonus.OfferNumber);
        Back(g);
        // The back key leaves the choice open: it neither answers the offer nor closes it.
        Assert.True(g.Bonus.ESPERANDO_RESPUESTA);

        Press(g, GameKey.BonusTry);
        Assert.False(g.Bonus.ESPERANDO_RESPUESTA);
        WaitForChoice(g);
        Assert.Equal(2, g.Bonus.OfferNumber);
        float offer = g.Bonus.premio;
        Press(g, GameKey.BonusTake);
        Assert.True(g.RunUntilIdle(60));
        Assert.Null(g.Carteles.MainShown);
        Assert.Equal(Start - 10 + g.Balance.DINERO_CONVER(offer), g.Prefs.GetLong(StoreKeys.BALANCE));

        // on the bare cabinet again the back key asks
        Back(g);
        // Gives the popup a second to appear. The earlier check waits just as long, so its null
        // result is a fair comparison.
        g.Scheduler.RunFor(1);
        Assert.Equal("SALIR", g.Carteles.MainShown);
    }

    /// <summary>
    /// The event is present for a single step of 1/60 second and then removed, so the next step
    /// does not see the same press again.
    /// </summary>
    private static void Press(HeadlessGame g, GameKey key)
    {
        g.Input.Events.Add(new KeyEvent(key, true));
        g.Scheduler.RunFor(1.0 / 60);
        g.Input.Events.Clear();
    }

    /// <summary>
    /// Holds the back key down for one step only, for the same reason as Press.
    /// </summary>
    private static void Back(HeadlessGame g)
    {
        g.Input.BackKeyDown = true;
        g.Scheduler.RunFor(1.0 / 60);
        g.Input.BackKeyDown = false;
    }

    /// <summary>
    /// One full game, with a refusal and then a taken offer, is recorded write by write. A new game
    /// is then started from the store as it stood after each write, and each must finish the spin
    /// with a single payment.
    /// </summary>
    [Fact]
    public void A_game_restarted_from_any_write_of_the_bonus_game_resumes_at_its_offer_and_pays_once()
    {
        var store = new CrashStore();
        var g = Game(prefs: store);
        // Skips the writes made while setting up, so the loop begins with the first write of the
        // spin.
        int first = store.Commits.Count;
        Spin(g);
        WaitForChoice(g);
        g.Bonus.BOTON_TRY();
        WaitForChoice(g);
        float second = g.Bonus.premio;
        g.Bonus.BOTON_TAKE();
        Assert.True(g.RunUntilIdle(60));
        long paid = g.Prefs.GetLong(StoreKeys.BALANCE);
        Assert.Equal(Start - 10 + g.Balance.DINERO_CONVER(second), paid);

        int resumedAtTwo = 0;
        for (int k = first; k < store.Commits.Count; k++)
        {
            // The seed differs from the first game's and changes with k, so an offer drawn again
            // instead of read back would be likely to differ.
            var h = Restart(CrashStore.Reopen(store.Commits[k]), seed: 500 + k);
            // Read before the clock runs, while the store still holds what the game was restarted
            // from.
            var kept = BonusPlay.Read(h.Prefs, h.Log);
            var journal = h.Maquina.Journal.Spin;
            // Two ends are valid: a choice opens, or the spin finishes without one because the
            // prize was already settled or nothing had been charged.
            Assert.True(h.Scheduler.RunUntil(() => h.Bonus.ESPERANDO_RESPUESTA || !h.Maquina.ENJUEGO, 90), $"write {k}");
            if (h.Bonus.ESPERANDO_RESPUESTA)
            {
                // A drawn offer comes back as it was; a refused one never does.
                if (kept?.Drawn is { } drawn) Assert.Equal(drawn.Prize(true), h.Bonus.premio);
                // With no record kept, the game starts at offer 1.
                Assert.Equal(kept?.Offer ?? 1, h.Bonus.OfferNumber);
                if (kept is { Offer: 2, Drawn: not null })
                {
                    // Counts the restarts that came back to the drawn second offer, the one whose
                    // value is known from the first run.
                    resumedAtTwo++;
                    Assert.Equal(second, h.Bonus.premio);
                }
                h.Bonus.BOTON_TAKE();
            }
            Assert.True(h.RunUntilIdle(90), $"write {k}");
            // Three more seconds after idle, so that a late second payment would still reach the
            // balance checked below.
            h.Scheduler.RunFor(3);
            var spin = h.Maquina.Journal.Spin;
            if (spin is null)
            {
                // No spin in the journal means that the restart found none to resume, so the
                // balance must be untouched, without even the 10 coins of the bet.
                Assert.Equal(Start, h.Prefs.GetLong(StoreKeys.BALANCE)); // ended before the charge
                continue;
            }
            Assert.True(spin.Closed, $"write {k}");
            Assert.Equal(0, spin.Owed);
            // Once a prize stands in the journal as drawn, a restart must pay that prize and not
            // another.
            if (journal is { Bonus: BonusStage.Drawn }) Assert.Equal(journal.Prize, spin.Prize);
            Assert.Equal(Start - 10 + spin.PrizeCoins, h.Prefs.GetLong(StoreKeys.BALANCE));
            Assert.Equal("", h.Prefs.GetString(StoreKeys.BONUS_PLAY));
        }
        // Guards against an empty proof: without a restart at the second offer, the check inside
        // the loop would never have run.
        Assert.True(resumedAtTwo > 0);
    }

    [Fact]
    public void A_malformed_game_record_is_logged_and_the_game_plays_from_its_first_offer()
    {
        var store = new MemoryPreferences();
        var g = Game(prefs: store);
        Spin(g);
        Assert.True(g.Scheduler.RunUntil(() => g.Bonus.Playing, 10));
        // The spin field holds no number, so the record cannot be tied to a spin. The restarted
        // game takes offers by itself, so no press is needed.
        store.SetString(StoreKeys.BONUS_PLAY, "v1;spin=x;offer=9");
        var h = Restart(store, takeOffers: true);
        Assert.True(h.RunUntilIdle(90));
        Assert.True(h.Log.Contains("BONUS PLAY MALFORMED"));
        Assert.True(h.Log.Contains("BONUS OFFER 1"));
        var spin = h.Maquina.Journal.Spin!;
        Assert.Equal(Start - 10 + spin.PrizeCoins, store.GetLong(StoreKeys.BALANCE));
    }

    // ---- the progressive board ----

    [Fact]
    public void A_first_run_on_the_progressive_theme_shows_the_first_board_and_no_average()
    {
        var g = Game(2);
        Assert.Equal(BaleBoard.InitialLevels, g.Prefs.GetString(StoreKeys.MAQ_BONUS));
        // The stored levels index a table of multiples: level 0 is x2, 1 is x3, 2 is x5, 3 is x10,
        // 4 is x25 and 9 is x200.
        Assert.Equal(["x2", "x2", "x3", "x3", "x5", "x5", "x10", "x10", "x25", "x200"], g.Bonus.PREMIO_FARDOS.Select(l => l.Text));
        Assert.Equal("0", g.Bonus.TX_Bonus_multi.Text);
        Assert.True(g.Bonus.PROGRESIVO.Visible);
        Assert.All(g.Bonus.GLINTMOOR_progresivo, l => Assert.Equal(0f, l.Glow));
        // Each counted bet has its own counter, present from the first start. Index 23 lies beyond
        // them and must have none.
        for (int i = 0; i < CS_BONUS.CountedBets; i++) Assert.True(g.Prefs.HasKey(StoreKeys.MAQ_BONUS_BET_(i)));
        Assert.False(g.Prefs.HasKey(StoreKeys.MAQ_BONUS_BET_(23)));
    }

    /// <summary>
    /// In the last row six bets of 1000 and four of 100 make 6400, and 6400 / 10 = 640. The second
    /// row divides the same 800 by 5 instead of 4, which gives 160.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 3, 3, 5 }, 200)]             // (3 x 100 + 500) / 4
    [InlineData(new[] { 3, 3, 3, 5, 24 }, 160)]         // the top bet counts as a spin and adds nothing
    [InlineData(new[] { 6, 6, 6, 6, 6, 6, 3, 3, 3, 3 }, 640)]
    public void The_average_bet_counts_each_spin_at_its_bet(int[] bets, int average)
    {
        var g = Game(2);
        Lose(g);
        // Enough coins for the largest bet in the rows, index 24.
        g.Prefs.SetLong(StoreKeys.BALANCE, 5_000_000_000);
        foreach (int bet in bets)
        {
            Spin(g, bet);
            Assert.True(g.RunUntilIdle());
        }
        Assert.Equal(bets.Length, g.Prefs.GetInt(StoreKeys.MAQ_BONUS_SPINES));
        Assert.Equal(average, g.Bonus.GetMerdia());
        Assert.Equal(g.Master.NUMBER_INT((long)average), g.Bonus.TX_Bonus_multi.Text);
        // Each spin lights one lamp, including a spin whose bet adds nothing to the average.
        Assert.Equal(bets.Length, g.Bonus.GLINTMOOR_progresivo.Count(l => l.Glow > 0));
    }

    [Fact]
    public void The_progressive_prize_is_paid_at_the_average_bet_and_the_board_starts_again()
    {
        var g = Game(2);
        g.Prefs.SetLong(StoreKeys.BALANCE, 1_000_000);
        g.Prefs.SetString(StoreKeys.MAQ_BONUS, "1-0-1-1-2-3-3-3-4-9"); // raised by earlier upgrades
        // The running game must be told to read the levels just written to the store; without this
        // call it would go on with the first board.
        g.Bonus.Get_cantidades();
        Lose(g);
        for (int i = 0; i < 9; i++)
        {
            Spin(g, i < 6 ? 6 : 3); // six at 1000, three at 100
            Assert.True(g.RunUntilIdle());
        }
        g.ForceReels(4, 0, 6);
        Spin(g, 3); // the tenth, at 100, starts the bonus game
        WaitForChoice(g);
        // The tenth spin is already counted when the choice opens: (6 x 1000 + 4 x 100) / 10 =
        // 640. The prize is therefore paid at 640 and not at the 100 bet on this spin.
        Assert.Equal(640f, g.Bonus.GetMerdia());
        float prize = g.Bonus.premio;
        // The amount blinks, so the text is read once it is lit; if it stays empty for 3 seconds,
        // the empty string makes the comparison fail.
        Assert.Equal(g.Master.NUMBER_PAY_BET(prize, 640), g.Scheduler.RunUntil(() => g.Bonus.TX_Bonus_10.Text.Length > 0, 3) ? g.Bonus.TX_Bonus_10.Text : "");
        // Taken after the bet was charged, so that only the prize separates the two balances.
        long before = g.Prefs.GetLong(StoreKeys.BALANCE);
        g.Bonus.BOTON_TAKE();
        Assert.True(g.RunUntilIdle(60));
        Assert.Equal(before + Fmt.Coins(prize * 640f), g.Prefs.GetLong(StoreKeys.BALANCE));

        Assert.Equal(BaleBoard.InitialLevels, g.Prefs.GetString(StoreKeys.MAQ_BONUS));
        Assert.Equal(0, g.Prefs.GetInt(StoreKeys.MAQ_BONUS_SPINES));
        Assert.Equal(0f, g.Bonus.GetMerdia());
        Assert.Equal("0", g.Bonus.TX_Bonus_multi.Text);
        Assert.All(g.Bonus.GLINTMOOR_progresivo, l => Assert.Equal(0f, l.Glow));
        // Bale 5 stood at level 3, x10, before the game, so x5 shows that the labels were redrawn
        // and not only the stored levels.
        Assert.Equal("x5", g.Bonus.PREMIO_FARDOS[5].Text);
    }

    [Fact]
    public void A_progressive_prize_at_an_average_bet_of_nothing_pays_nothing_and_is_not_celebrated()
    {
        var g = Game(2, takeOffers: true);
        g.Prefs.SetLong(StoreKeys.BALANCE, 2_000_000_000);
        Spin(g, 24); // the top bet counts as a spin and adds nothing to the average
        Assert.True(g.RunUntilIdle(60));
        // One spin counted and nothing added gives an average of 0, and any multiple of 0 pays 0
        // coins.
        Assert.Equal(0f, g.Bonus.GetMerdia() + g.Maquina.Journal.Spin!.PrizeCoins);
        Assert.Empty(g.Winner.Shown);
        Assert.Equal(0, g.Maquina.Journal.Spin!.Worth);
        Assert.True(g.Log.Contains("BONUS PRIZE WORTH NO COINS"));
    }

    [Fact]
    public void Thirteen_counted_spins_light_thirteen_lamps_after_a_restart()
    {
        var store = new MemoryPreferences();
        var g = Game(2, store);
        Lose(g);
        for (int i = 0; i < 13; i++)
        {
            Spin(g);
            Assert.True(g.RunUntilIdle());
        }
        var h = Restart(store, 2);
        // The count comes from the store, since the second game has played no spin. The first 13
        // of the 20 lamps must be lit and the other 7 dark.
        Assert.Equal(13, h.Bonus.number_progresivo);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i < 13 ? 1f : 0f), h.Bonus.GLINTMOOR_progresivo.Select(l => l.Glow));
    }

    [Fact]
    public void The_twentieth_spin_ends_with_an_upgrade_whose_light_slows_over_its_last_eight_steps()
    {
        var g = Game(2);
        Lose(g);
        // Nineteen spins are set as already counted and read in by the call below, so the next
        // spin is the twentieth.
        g.Prefs.SetInt(StoreKeys.MAQ_BONUS_SPINES, 19);
        g.Bonus.Get_cantidades();
        var steps = new List<double>();
        int seen = 0;
        g.Scheduler.AddUpdate(() =>
        {
            for (; seen < g.Sound.Played.Count; seen++)
                if (g.Sound.Played[seen].Id == "bonus_upgrade") steps.Add(g.Scheduler.GameTime);
        });
        Spin(g);
        Assert.True(g.Scheduler.RunUntil(() => g.Bonus.Upgrading, 10));
        Assert.True(g.Maquina.ENJUEGO); // the spin waits for it
        Assert.True(g.RunUntilIdle(30));

        var levels = g.Prefs.GetString(StoreKeys.MAQ_BONUS).Split('-').Select(int.Parse).ToArray();
        var initial = BaleBoard.InitialLevels.Split('-').Select(int.Parse).ToArray();
        // Single throws unless exactly one level changed, so this also proves that no other bale
        // was touched.
        int raised = Enumerable.Range(0, 10).Single(i => levels[i] != initial[i]);
        Assert.Equal(initial[raised] + 1, levels[raised]);
        // Bale 9 already stands at x200 and must never be the one raised.
        Assert.NotEqual(9, raised);
        // The light walks the bales in the order of ORDEN, so the number of steps depends on the
        // position r of the raised bale: 21 steps for r = 0, 25 for r = 4.
        int r = Array.IndexOf(BaleBoard.ORDEN, raised);
        Assert.Equal(21 + r, steps.Count);
        var gaps = steps.Zip(steps.Skip(1), (a, b) => b - a).ToList();
        for (int s = 0; s < gaps.Count; s++)
        {
            // the wait after step s: 0.1 s, then 1.2 times longer at each of the last eight
            int slow = Math.Max(0, s - (12 + r));
            Assert.InRange(gaps[s], 0.1 * Math.Pow(1.2, slow) - 0.001, 0.1 * Math.Pow(1.2, slow) + 0.02);
        }
        Assert.Equal($"x{BaleBoard.ARRAY_TIER[levels[raised]]}", g.Bonus.PREMIO_FARDOS[raised].Text);
        Assert.Equal(0, g.Bonus.number_progresivo);
        Assert.All(g.Bonus.GLINTMOOR_progresivo, l => Assert.Equal(0f, l.Glow));
        Assert.Equal(0, g.Prefs.GetInt(StoreKeys.MAQ_BONUS_UPGRADE));
        Assert.Equal(1, Played(g, "ruleta_magia"));
        Assert.False(g.Bonus.BOARD.Visible);
    }

    [Fact]
    public void The_upgrade_raises_the_bale_at_its_position_and_stores_it()
    {
        var g = Game(2);
        // Bale 5 goes from level 2 to level 3, which is x5 to x10; the other nine levels stay as
        // they were.
        g.Bonus.Set_cantidades(BaleBoard.ORDEN[0]); // position 0 is bale 5
        Assert.Equal("0-0-1-1-2-3-3-3-4-9", g.Prefs.GetString(StoreKeys.MAQ_BONUS));
        Assert.Equal("x10", g.Bonus.PREMIO_FARDOS[5].Text);
    }

    [Fact]
    public void An_upgrade_due_on_a_bonus_spin_follows_the_bonus_game_and_both_complete()
    {
        var g = Game(2, takeOffers: true);
        // The forced reels already start the bonus game; with 19 spins counted, the same spin is
        // also the twentieth and makes an upgrade due.
        g.Prefs.SetInt(StoreKeys.MAQ_BONUS_SPINES, 19);
        g.Bonus.Get_cantidades();
        Spin(g);
        Assert.True(g.RunUntilIdle(90));
        var lines = g.Log.Lines.ToList();
        int paidAt = lines.FindIndex(l => l.Contains("BONUS PAID", StringComparison.Ordinal));
        int upgradeAt = lines.FindIndex(l => l.StartsWith("BONUS UPGRADE bale", StringComparison.Ordinal));
        Assert.True(paidAt >= 0 && upgradeAt > paidAt, "the upgrade runs after the bonus game is paid");
        // the board was reset by the bonus game, then raised once
        var levels = g.Prefs.GetString(StoreKeys.MAQ_BONUS).Split('-').Select(int.Parse).Sum();
        // The first board's levels add up to 25, so 26 means one upgrade on a board that had been
        // reset.
        Assert.Equal(BaleBoard.InitialLevels.Split('-').Select(int.Parse).Sum() + 1, levels);
        Assert.Equal(0, g.Bonus.number_progresivo);
        Assert.False(g.Bonus.Playing || g.Bonus.Upgrading || g.Bonus.EN_UPGRADE);
    }

    [Fact]
    public void An_upgrade_cut_short_by_the_end_of_the_game_is_made_at_the_next_start()
    {
        var store = new MemoryPreferences();
        var g = Game(2, store);
        Lose(g);
        store.SetInt(StoreKeys.MAQ_BONUS_SPINES, 19);
        g.Bonus.Get_cantidades();
        Spin(g);
        Assert.True(g.Scheduler.RunUntil(() => g.Bonus.Upgrading, 10));
        // The mark is stored before the light stops, so a game that ends now still knows that an
        // upgrade is owed.
        Assert.Equal(1, store.GetInt(StoreKeys.MAQ_BONUS_UPGRADE));

        var h = Restart(store, 2); // the game ended while the light walked
        // Checked before the clock of the new game has run, so the hold is in place from the
        // start.
        Assert.True(h.Maquina.ENJUEGO); // held: no spin before the upgrade
        Assert.True(h.RunUntilIdle(30));
        Assert.True(h.Log.Contains("BONUS UPGRADE RESUMED"));
        Assert.Equal(0, store.GetInt(StoreKeys.MAQ_BONUS_UPGRADE));
        var levels = store.GetString(StoreKeys.MAQ_BONUS).Split('-').Select(int.Parse).Sum();
        // A sum of 26 shows that the upgrade was made once, and the balance below that the restart
        // charged no second bet.
        Assert.Equal(BaleBoard.InitialLevels.Split('-').Select(int.Parse).Sum() + 1, levels);
        Assert.Equal(Start - 10, store.GetLong(StoreKeys.BALANCE));
    }
}
