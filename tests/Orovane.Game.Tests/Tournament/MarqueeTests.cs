/*
 * Feeds the scrolling line with server replies through the decoder rig and moves time only by the
 * scheduler, so text, width and position can be checked at chosen moments. Started must come
 * first, then Send delivers a line, then the clock runs. The tests go from the layout of one line,
 * through refused lines and the scrolling, to the notice that interrupts the scrolling when a
 * start time runs out.
 */
using Orovane.Game.Tests.Server;
using Orovane.Game.Tournament;

namespace Orovane.Game.Tests.Tournament;

/// <summary>The scrolling line of start times, fed by the real decoder, on the manual clock.</summary>
public class MarqueeTests
{
    /// <summary>
    /// Splits at @ into eight pieces: opening text, separator, running cup, next cup, its seconds,
    /// the cup after, its seconds, closing text.
    /// </summary>
    private const string Line = "NOW:@ | @EVENING CUP@NIGHT CUP@3725@MORNING CUP@90000@ GOOD LUCK!";

    private static DecoderRig Started()
    {
        var rig = new DecoderRig();
        rig.Marquee.Start();
        return rig;
    }

    /// <summary>
    /// Reply is expected to return true even for a malformed line: the answer as a whole is taken,
    /// and the marquee alone refuses the content.
    /// </summary>
    private static void Send(DecoderRig rig, string line) =>
        Assert.True(rig.Reply("{\"TORNEONEXT-LINE-0\":\"" + line + "\"}"));

    /// <summary>
    /// 90000 seconds are 86400 + 3600, so a day part appears in front: 1.01:00:00. A negative time
    /// keeps its sign and is not cut to zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(90000, "1.01:00:00")]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "-00:00:05")]
    public void Start_times_read_as_time_spans(int seconds, string text) => Assert.Equal(text, CS_CAMERA_COLOR.T(seconds));

    [Fact]
    public void A_line_of_eight_pieces_is_laid_out_in_two_copies_side_by_side()
    {
        var rig = Started();
        Send(rig, Line);
        var m = rig.Marquee;
        Assert.Equal("NOW: EVENING CUP | NEXT NIGHT CUP IN 01:02:05 | NEXT MORNING CUP IN 1.01:00:00 GOOD LUCK!", m.texto.Text);
        Assert.Equal(m.texto.Text, m.texto2.Text);
        // The width is estimated from the character count at 0.6 of the font size, plus a gap of
        // 25. The second copy stands exactly that far to the right, which makes the jump back
        // seamless.
        Assert.Equal(m.texto.Text.Length * CS_CAMERA_COLOR.FontSize * 0.6f + 25, m.width, 2);
        Assert.Equal(m.width, m.texto2.Position.X - m.texto.Position.X, 2);

        rig.Ctx.Scheduler.RunFor(1.01);
        Assert.Contains("IN 01:02:04", m.texto.Text, StringComparison.Ordinal);
        Assert.Contains("IN 1.00:59:59", m.texto2.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("A@B@C@D@60@F@120")] // 7 pieces
    [InlineData("A@B@C@D@60@F@120@H@I")] // 9
    [InlineData("A@B@C@D@soon@F@120@H")] // a time that is not whole seconds
    [InlineData("A@B@C@D@60@F@1.5@H")]
    public void A_malformed_line_changes_nothing(string bad)
    {
        var rig = Started();
        Send(rig, Line);
        var m = rig.Marquee;
        string before = m.texto.Text;
        float width = m.width;
        Send(rig, bad);
        // The comparison takes in the parsed fields as well as the text, so a line refused at its
        // last time must not leave its first values behind.
        Assert.Equal((before, width, "EVENING CUP", 3725), (m.texto.Text, m.width, m.Runningname, m.Next1time));
        Assert.Contains(rig.MemoryLog.Lines, l => l.Contains("TORNEONEXT", StringComparison.Ordinal));
    }

    [Fact]
    public void The_line_scrolls_one_copy_in_a_thousand_frames_and_jumps_back()
    {
        var rig = Started();
        Send(rig, Line);
        var m = rig.Marquee;
        for (int i = 0; i < 500; i++) rig.Ctx.Scheduler.Tick();
        Assert.Equal(-m.width * 0.5f, m.MASQUESILLA.Position.X, 0);
        // Together with the 500 before, this makes 1001 frames, one past a full round, so the
        // position is back near 0.
        for (int i = 0; i < 501; i++) rig.Ctx.Scheduler.Tick();
        Assert.InRange(m.pos_marquesilla, 0, 0.01f);
    }

    [Fact]
    public void The_first_expiry_is_silent_and_the_next_one_after_a_new_line_shows_the_notice()
    {
        var rig = Started();
        var m = rig.Marquee;
        Send(rig, "NOW:@ | @EVENING CUP@NIGHT CUP@2@MORNING CUP@90@!");
        rig.Ctx.Scheduler.RunFor(3.1); // NIGHT CUP's time is up: the first expiry since the start
        Assert.Equal(0, m.Notices);
        Assert.False(m.NewTournament);
        Assert.True(m.mover);

        Send(rig, "NOW:@ | @NIGHT CUP@MORNING CUP@1@LATE CUP@90@!"); // re-armed: the last time had run out
        // NewTournament is the arming flag: false after the silent expiry, true once a line
        // arrives when the last time had run out.
        Assert.True(m.NewTournament);
        rig.Ctx.Scheduler.RunFor(1.3);
        Assert.Equal(1, m.Notices);
        Assert.False(m.mover);
        Assert.Equal("DELIVERING PRIZES...", m.textoGrupo2.Text);
        float x = m.MASQUESILLA.Position.X;
        rig.Ctx.Scheduler.RunFor(1.0);
        Assert.Equal(x, m.MASQUESILLA.Position.X); // no scrolling under the notice
        Assert.Equal(0f, m.Grupo2.Position.Y, 2);
        // About 5.3 s after the line arrived the notice has moved to its second text; the next 4 s
        // cover its leaving.
        rig.Ctx.Scheduler.RunFor(3.0);
        Assert.Equal("STARTING A NEW MORNING CUP", m.textoGrupo2.Text);
        rig.Ctx.Scheduler.RunFor(4.0);
        Assert.True(m.mover);
        Assert.Equal(0f, m.Grupo1.Position.Y, 2);
        Assert.InRange(m.pos_marquesilla, 0, 0.1f); // from the start of the line again
        rig.Ctx.Scheduler.RunFor(10);
        Assert.Equal(1, m.Notices); // once, until a new line re-arms it
    }
}
