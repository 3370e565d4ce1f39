/*
 * Drives the tournament panel from decoded server answers and checks what its labels, rows and
 * animations show. Answer builds the JSON, Refresh passes it through the decoder and then calls
 * CHANGE to put it on the panel, and the scheduler moves the countdown, slides and fades. Both the
 * panel and the marquee must be started before the first answer, which Started does. Several tests
 * refresh twice, because milestones, cached pictures and sliding rows depend on what the panel
 * remembers from the answer before.
 */
using Orovane.Game.Core;
using Orovane.Game.Core.Links;
using Orovane.Game.Platform.SceneModel;
using Orovane.Game.Tests.Server;
using Orovane.Game.Tournament;

namespace Orovane.Game.Tests.Tournament;

/// <summary>The tournament panel fed by the real decoder, on the manual clock.</summary>
public class TournamentPanelTests
{
    /// <summary>A refresh answer with four rows at positions 3 to 6, the player at <paramref name="mine"/>.</summary>
    private static string Answer(int players = 40, int mine = 5, int fin = 600, string[]? names = null, int[]? ids = null, string[]? avatars = null, float[]? points = null)
    {
        // An array passed by a caller needs at least four entries, since the loop below reads
        // indexes 0 to 3 of each.
        names ??= ["CPU Rita", "Marco", "Player 9", "Ana"];
        ids ??= [7, 12, 9, 22];
        avatars ??= ["0", "0", "0", "0"];
        points ??= [500, 400, 300, 200];
        var parts = new List<string>
        {
            "\"TORNEO-INFO-NAME\":\"EVENING CUP\"", $"\"TORNEO-INFO-FIN\":\"{fin}\"", $"\"TORNEO-INFO-PLAYER\":\"{players}\"",
            "\"TORNEO-INFO-POOL\":\"25000\"", $"\"TORNEOCELDAS-MIPOS-0\":\"{mine}\"",
        };
        // Row i stands at position 3 + i with a prize of (4 - i) * 1000, so row 0 is #3 with 4000.
        // The default mine of 5 therefore makes row 2 the player's own.
        for (int i = 0; i < 4; i++)
        {
            parts.Add($"\"TORNEOCELDAS-NAME-{i}\":\"{names[i]}\"");
            parts.Add($"\"TORNEOCELDAS-IDS-{i}\":\"{ids[i]}\"");
            parts.Add($"\"TORNEOCELDAS-AVATAR-{i}\":\"{avatars[i]}\"");
            parts.Add($"\"TORNEOCELDAS-POS-{i}\":\"{3 + i}\"");
            // The invariant culture keeps a decimal point in the JSON on machines whose own
            // culture writes a comma.
            parts.Add($"\"TORNEOCELDAS-PUNTOS-{i}\":\"{points[i].ToString(System.Globalization.CultureInfo.InvariantCulture)}\"");
            parts.Add($"\"TORNEOCELDAS-PREMIOS-{i}\":\"{(4 - i) * 1000}\"");
        }
        return "{" + string.Join(",", parts) + "}";
    }

    private static DecoderRig Started()
    {
        var rig = new DecoderRig();
        rig.Torneo.Start();
        rig.Marquee.Start();
        return rig;
    }

    /// <summary>
    /// Decoding and showing are two steps: the reply has to be decoded before CHANGE, or the panel
    /// would be filled from the previous answer.
    /// </summary>
    private static void Refresh(DecoderRig rig, string answer)
    {
        Assert.True(rig.Reply(answer));
        rig.Torneo.CHANGE();
    }

    /// <summary>
    /// Whole hours are dropped, not turned into minutes: 3725 s is 1 h 2 min 5 s and reads 02:05,
    /// and 3600 reads 00:00. Negative times read as zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "02:05")]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(60, "01:00")]
    [InlineData(3600, "00:00")]
    [InlineData(-5, "00:00")]
    public void The_time_left_shows_minutes_and_seconds_only(int seconds, string shown) => Assert.Equal(shown, CS_TORNEO.Tiempo(seconds));

    [Fact]
    public void The_countdown_runs_down_to_zero_and_stays_there_and_old_data_is_flagged()
    {
        var rig = Started();
        Refresh(rig, Answer(fin: 2));
        var t = rig.Torneo;
        Assert.Equal("00:02", t.INFO_TIME.Text);
        Assert.True(t.ON_TORNEO.Visible);
        Assert.False(t.OFF_TORNEO.Visible);

        // The extra 0.05 s puts the check safely past the one-second step and well before the
        // next.
        rig.Ctx.Scheduler.RunFor(1.05);
        Assert.Equal(("00:02", 1), (t.INFO_TIME.Text, t.SEGUNDOS_RESTANTES)); // written from the value before the step
        rig.Ctx.Scheduler.RunFor(1.0);
        Assert.Equal(("00:01", 0), (t.INFO_TIME.Text, t.SEGUNDOS_RESTANTES));
        // Five more steps with nothing left: the count must stop at 0 and not go negative.
        rig.Ctx.Scheduler.RunFor(5.0);
        Assert.Equal(("00:00", 0), (t.INFO_TIME.Text, t.SEGUNDOS_RESTANTES));

        Assert.False(t.LENTO_TORNEO.Visible);
        rig.Ctx.Scheduler.RunFor(9.0); // 16 s without a refresh
        Assert.True(t.LENTO_TORNEO.Visible);
        Refresh(rig, Answer());
        Assert.False(t.LENTO_TORNEO.Visible);
        Assert.Equal(0, t.tiempo_refresco);
    }

    /// <summary>
    /// The first count is only a baseline, so 300 alone celebrates nothing. Reaching a milestone
    /// exactly is enough (9 to 10), and a jump over several celebrates once: 5 to 100 passes both
    /// 10 and 25 and shows 10. A fall celebrates nothing but lowers the baseline, so 300, 520, 300,
    /// 520 celebrates twice.
    /// </summary>
    [Theory]
    [InlineData(new[] { 300 }, 0, "")]
    [InlineData(new[] { 300, 520 }, 1, "400 PLAYERS!")]
    [InlineData(new[] { 300, 520, 520 }, 1, "400 PLAYERS!")]
    [InlineData(new[] { 5, 100 }, 1, "10 PLAYERS!")]
    [InlineData(new[] { 9, 10 }, 1, "10 PLAYERS!")]
    [InlineData(new[] { 30, 20, 26 }, 1, "25 PLAYERS!")]
    [InlineData(new[] { 300, 520, 300, 520 }, 2, "400 PLAYERS!")]
    [InlineData(new[] { 499, 500, 100000 }, 2, "100,000 PLAYERS!")]
    public void A_milestone_celebrates_once_when_the_player_count_passes_it(int[] counts, int celebrations, string caption)
    {
        var rig = Started();
        foreach (int n in counts) Refresh(rig, Answer(players: n));
        Assert.Equal(celebrations, rig.Torneo.Celebrations);
        Assert.Equal(caption, rig.Torneo.AMIMACION_TEXTO_TX.Text);
        // The last count is kept whether it rose or fell; the next refresh is compared with it.
        Assert.Equal(counts[^1], rig.Torneo.PLAYER_CONOCIDOS);
    }

    [Fact]
    public void The_celebration_grows_holds_and_leaves_with_its_coins()
    {
        var rig = Started();
        Refresh(rig, Answer(players: 20));
        // From 20 to 26 players passes the milestone of 25, which starts the celebration.
        Refresh(rig, Answer(players: 26));
        var t = rig.Torneo;
        Assert.True(t.CELEBRACION.Visible);
        rig.Ctx.Scheduler.RunFor(1.0);
        Assert.Equal(1.7f, t.ANIMACION_X2.Scale.X, 2);
        Assert.True(t.ANIMACION_MONEDAS.Emitted >= 5);
        rig.Ctx.Scheduler.RunFor(4.0);
        Assert.False(t.CELEBRACION.Visible);
        // Sampled after the celebration has hidden itself; a second later the total must be the
        // same, which a hidden but still running emitter would fail.
        long emitted = t.ANIMACION_MONEDAS.Emitted;
        rig.Ctx.Scheduler.RunFor(1.0);
        Assert.Equal(emitted, t.ANIMACION_MONEDAS.Emitted); // the emission stopped with it
    }

    [Fact]
    public void The_own_row_is_you_and_rivals_wear_their_badge()
    {
        var rig = Started();
        // The own row is found by its position, 5, and not by its name: row 2 arrives as SOMEONE
        // ELSE and is shown as YOU. The two names beginning with CPU get the badge.
        Refresh(rig, Answer(mine: 5, names: ["CPU Rita", "Marco", "SOMEONE ELSE", "CPU Otto"]));
        var t = rig.Torneo;
        Assert.Equal(["CPU Rita", "Marco", "YOU", "CPU Otto"], t.LIST_NAME.Select(l => l.Text));
        Assert.Equal([false, false, true, false], t.LIST_FONDO.Select(f => f.Visible));
        Assert.Equal([true, false, false, true], t.LIST_CPU.Select(c => c.Visible));
        Assert.Equal(t.color_marron, t.FONDO_TEXTO[2].Color);
        Assert.Equal(t.LIST[2], t.LIST[2].Parent!.Children[^1]); // drawn above the other rows
        Assert.Equal(["#3", "#4", "#5", "#6"], t.LIST_POS.Select(l => l.Text));
        Assert.Equal("POOL: 25,000", t.INFO_POOL.Text);
        Assert.Equal(Label.CoinTag + "4,000", t.LIST_PREMIO[0].Text);
    }

    /// <summary>
    /// Both "0" and "NULL" mean that there is no picture. The built-in one follows from the id
    /// wrapped into 0 to 35: 43 - 36 gives 7, and -1 + 36 gives 35. A plain % would leave -1
    /// negative in C#.
    /// </summary>
    [Theory]
    [InlineData("0", 7, "avatar_7")]
    [InlineData("NULL", 43, "avatar_7")]
    [InlineData("0", -1, "avatar_35")]
    [InlineData("NULL", 0, "avatar_0")]
    public void A_row_without_a_picture_shows_its_built_in_avatar(string avatar, int id, string picture)
    {
        var rig = Started();
        Refresh(rig, Answer(ids: [id, 1, 2, 3], avatars: [avatar, "0", "0", "0"]));
        Assert.Equal(picture, rig.Torneo.LIST_AVATAR[0].Picture);
    }

    /// <summary>
    /// Records each request and holds its callback, so the test decides when a download ends and
    /// whether it succeeds; null reports a failure.
    /// </summary>
    private sealed class Pictures : IAvatarPictures
    {
        public readonly List<(string Id, Action<string?> Done)> Asked = new();
        public string? OwnPicture { get; set; }
        public void Download(string socialId, Action<string?> done) => Asked.Add((socialId, done));
    }

    [Fact]
    public void Own_pictures_are_downloaded_once_and_kept_and_a_failed_one_keeps_the_avatar()
    {
        var rig = Started();
        var pictures = new Pictures { OwnPicture = "me_picture" };
        // Must be set before the refresh, since the rows ask for their pictures while the answer
        // is being applied.
        rig.Torneo.FOTOS = pictures;
        Refresh(rig, Answer(ids: [7, 12, 9, 22], avatars: ["1001", "1002", "0", "0"]));
        var t = rig.Torneo;
        Assert.Equal(["1001", "1002"], pictures.Asked.Select(a => a.Id));
        Assert.Equal("avatar_7", t.LIST_AVATAR[0].Picture); // until it arrives
        Assert.Equal("me_picture", t.LIST_AVATAR[2].Picture); // the own row without an id: the player's own picture
        Assert.Equal("avatar_22", t.LIST_AVATAR[3].Picture);

        pictures.Asked[0].Done("picture_1001");
        pictures.Asked[1].Done(null);
        // The callbacks are followed by one frame before the pictures are checked.
        rig.Ctx.Scheduler.Tick();
        Assert.Equal("picture_1001", t.LIST_AVATAR[0].Picture);
        Assert.Equal("avatar_12", t.LIST_AVATAR[1].Picture);
        // Only the id that loaded is remembered. 1002 stays out, which is why the next refresh
        // asks for it again.
        Assert.Equal([1001L], t.LONG_FACEBOOK);
        Assert.Contains(rig.MemoryLog.Lines, l => l.Contains("could not be loaded", StringComparison.Ordinal));

        Refresh(rig, Answer(ids: [7, 12, 9, 22], avatars: ["1001", "1002", "0", "0"]));
        Assert.Equal("picture_1001", t.LIST_AVATAR[0].Picture); // from the cache
        Assert.Equal(["1001", "1002", "1002"], pictures.Asked.Select(a => a.Id)); // only the failed one again
    }

    [Fact]
    public void Without_a_picture_service_rows_with_ids_show_built_in_avatars_and_nothing_is_fetched()
    {
        var rig = Started();
        // FOTOS is left unset here. The ids 1001 and 1002 must then fall back to the avatars of
        // players 7 and 12 without logging a failed load.
        Refresh(rig, Answer(ids: [7, 12, 9, 22], avatars: ["1001", "1002", "0", "0"]));
        Assert.Equal(["avatar_7", "avatar_12", "avatar_9", "avatar_22"], rig.Torneo.LIST_AVATAR.Select(a => a.Picture));
        Assert.DoesNotContain(rig.MemoryLog.Lines, l => l.Contains("CARGARAVATAR_TORNEO", StringComparison.Ordinal));
    }

    [Fact]
    public void Row_highlights_of_the_known_kinds_light_for_half_a_second_and_others_do_nothing()
    {
        var rig = Started();
        Refresh(rig, Answer());
        var t = rig.Torneo;
        // The number in the key is the row and the value is the kind of highlight. Row 1 gets kind
        // 2; the values 0 and 4 on rows 2 and 3 must light nothing. No CHANGE is needed for this.
        rig.Reply("""{"TORNEOCELDAS-EFFECTO-1":"2","TORNEOCELDAS-EFFECTO-2":"0","TORNEOCELDAS-EFFECTO-3":"4"}""");
        rig.Ctx.Scheduler.Tick();
        Assert.Equal([0, 2, 0, 0], t.BIGWIN.Select(b => b.GetInteger("MODO")));
        Assert.Equal([false, true, false, false], t.ROW_GLOW.Select(g => g.Visible));
        rig.Ctx.Scheduler.RunFor(0.3);
        Assert.True(t.fade_torneo[1].Color.A > 0.3f); // darkening under the glow
        Assert.Equal(0f, t.fade_torneo[2].Color.A);

        // A second one overlaps; the first still ends the highlight after its own half second.
        rig.Reply("""{"TORNEOCELDAS-EFFECTO-1":"1"}""");
        rig.Ctx.Scheduler.RunFor(0.1);
        Assert.Equal(1, t.BIGWIN[1].GetInteger("MODO"));
        // By now the first highlight is about 0.55 s old and the second only 0.25 s. The first
        // one's end clears MODO although the second has not had its half second.
        rig.Ctx.Scheduler.RunFor(0.15);
        Assert.Equal(0, t.BIGWIN[1].GetInteger("MODO"));
        // The glow ends first and the darkening fades out after it, so the row needs this longer
        // run to be fully clear.
        rig.Ctx.Scheduler.RunFor(2.5);
        Assert.Equal(0f, t.fade_torneo[1].Color.A, 3);
        Assert.All(t.ROW_GLOW, g => Assert.False(g.Visible));
    }

    [Fact]
    public void A_banned_player_sees_neither_face()
    {
        var rig = Started();
        // Stored before the refresh so that the ban is already known when the answer is applied.
        rig.Prefs.SetBool(StoreKeys.BANEO, true);
        Refresh(rig, Answer());
        var t = rig.Torneo;
        Assert.False(t.ON_TORNEO.VisibleInTree);
        Assert.False(t.OFF_TORNEO.VisibleInTree);
    }

    [Fact]
    public void The_view_switch_first_hides_the_points_then_shows_them_and_ignores_a_press_while_running()
    {
        var rig = Started();
        Refresh(rig, Answer());
        var t = rig.Torneo;
        Assert.All(t.LIST_YOU, y => Assert.True(y.Visible));
        Assert.Equal("PRIZES", t.TEXTO_NEXT.Text);

        t.CAMBIAR_MODO();
        rig.Ctx.Scheduler.RunFor(0.1);
        // If this press counted, it would start a switch back to the points; modo_datos being true
        // a second later shows that it was dropped.
        t.CAMBIAR_MODO(); // ignored: a switch runs
        rig.Ctx.Scheduler.RunFor(1.0);
        Assert.True(t.modo_datos);
        Assert.All(t.LIST_YOU, y => Assert.False(y.Visible));
        Assert.Equal("POINTS", t.TEXTO_NEXT.Text);

        t.CAMBIAR_MODO();
        rig.Ctx.Scheduler.RunFor(1.0);
        Assert.False(t.modo_datos);
        Assert.All(t.LIST_YOU, y => Assert.True(y.Visible));
        // Scale and marker height are checked as well as visibility, so a switch that stopped part
        // of the way would be caught.
        Assert.All(t.LIST_YOU, y => Assert.Equal(1f, y.Scale.Y, 3));
        Assert.All(t.MARCADORES, m => Assert.Equal(-34f, m.Position.Y, 2));
    }

    [Fact]
    public void The_pool_blinks_and_ends_on_the_amount()
    {
        var rig = Started();
        Refresh(rig, Answer());
        var t = rig.Torneo;
        // The blink is a routine that the test starts itself. It alternates with the word POOL and
        // ends on the bare amount, without the "POOL: " that a refresh writes.
        rig.Ctx.Scheduler.Start(t.ANIMAR_POOL());
        rig.Ctx.Scheduler.RunFor(0.1);
        Assert.Equal("POOL", t.INFO_POOL.Text);
        rig.Ctx.Scheduler.RunFor(1.0);
        Assert.Equal("25,000", t.INFO_POOL.Text);
    }

    [Fact]
    public void A_player_who_changes_slot_slides_there_and_the_own_points_count_up_with_the_unsent_ones()
    {
        var rig = Started();
        Refresh(rig, Answer(ids: [7, 12, 9, 22], points: [500, 400, 300, 200]));
        var t = rig.Torneo;
        // One frame puts the rows in their slots and gives the next refresh a place to slide from.
        rig.Ctx.Scheduler.Tick();
        Assert.Equal(CS_TORNEO.SlotX(1), t.LIST[1].Position.X);

        // Player 9 (the own row, slot 2) overtakes player 12: they swap slots.
        Refresh(rig, Answer(mine: 4, ids: [7, 9, 12, 22], names: ["CPU Rita", "Player 9", "Marco", "Ana"], points: [500, 450, 400, 200]));
        // Just one frame, so the slide has barely begun: row 1 is still near slot 2, where player
        // 9 stood, and row 2 near slot 1.
        rig.Ctx.Scheduler.Tick();
        Assert.True(t.LIST[1].Position.X > CS_TORNEO.SlotX(1) + 100); // starts from where it was
        Assert.True(t.LIST[2].Position.X < CS_TORNEO.SlotX(2) - 100);
        // Position and points follow the player's id, not the row. Player 9 showed 300 in row 2,
        // so row 1 counts up from 300 towards 450 and not from the 400 it showed before.
        Assert.InRange(t.ShownPoints(1), 300, 350); // and counts on from what it showed
        rig.Ctx.Scheduler.RunFor(2.0);
        Assert.Equal(CS_TORNEO.SlotX(1), t.LIST[1].Position.X);
        Assert.Equal("450", t.LIST_PTS[1].Text);

        // Points won since the last refresh are the player's too; the server adds them at the next one.
        rig.Prefs.SetFloat(StoreKeys.PUNTOS, 75);
        rig.Ctx.Scheduler.RunFor(2.0);
        // 450 from the server plus 75 not yet sent gives 525. The rival's row stays at 400, so the
        // unsent points go to the own row alone.
        Assert.Equal("525", t.LIST_PTS[1].Text);
        Assert.Equal("400", t.LIST_PTS[2].Text);
    }

    [Theory]
    [InlineData(new[] { 5000 }, 5000)]
    [InlineData(new[] { 5000, 2500 }, 7500)]
    [InlineData(new[] { 5000, -100 }, 5000)]
    public void Finished_tournaments_prizes_add_up_until_collected_and_a_negative_one_is_refused(int[] prizes, int held)
    {
        // The panel is not started: a prize goes from the reply straight into the preferences.
        var rig = new DecoderRig();
        // Each reply adds to the amount held, so 5000 and 2500 give 7500, while -100 leaves the
        // 5000 untouched.
        foreach (int p in prizes) rig.Reply($$"""{"TORNEOWINNER-PREMIO-0":"{{p}}","TORNEOWINNER-POS-0":"3"}""");
        Assert.Equal(held, rig.Prefs.GetInt(StoreKeys.TORNEOWINNER_PREMIO));
        Assert.Equal(3, rig.Prefs.GetInt(StoreKeys.TORNEOWINNER_POS));
    }
}
