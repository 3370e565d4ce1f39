/*
 * Turns one posted form into one command reply. Refresh checks the form, passes the points to the
 * tournament service, then appends the queued commands, the table written by AddView and the cell
 * effects, in that order, because the client runs commands in document order.
 */
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;
using Orovane.GameServer.Tournaments;
using static Orovane.GameServer.Protocol.FormEndpoint;

namespace Orovane.GameServer.Endpoints;

/// <summary>The tournament refresh: records the player's points and answers with the table around the player.</summary>
internal static class TournamentEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapForm("REFRESCO_TORNEO.php", Refresh);

    private static async Task<IResult> Refresh(GameForm form, GameServices s, CancellationToken ct)
    {
        var user = form.UserId();
        var points = form.Float("PUNTOS");
        // The value is dropped; the field is read before IsValid so that its range, 0 to 86400,
        // can count there.
        form.Int("REFRESCO", 0, 24 * 3600);
        if (!form.IsValid) return Invalid;

        // One clock reading serves both the refresh and the countdown, so they cannot disagree.
        var now = s.Now;
        var outcome = await s.Tournaments.RefreshAsync(user, points, now, ct);
        var reply = new CommandReply().AddQueued(outcome.Delivery.Groups);
        AddView(reply, outcome.View, now);
        // The index is the table cell; a highlight of 0 or less sends no command.
        for (var i = 0; i < outcome.Highlights.Count; i++)
            if (outcome.Highlights[i] > 0) reply.Add(ReplyCommands.CellEffect(i), outcome.Highlights[i]);
        return Json(reply, outcome.Delivery.HandOver);
    }

    internal static void AddView(CommandReply reply, TournamentView v, DateTimeOffset now)
    {
        var t = v.Tournament;
        // A tournament already over gives 0, and fractions are cut: 59.9 s becomes 59.
        var left = (int)Math.Clamp((t.Ends - now).TotalSeconds, 0, int.MaxValue);
        reply.Add(ReplyCommands.TournamentName, t.Name)
            .Add(ReplyCommands.TournamentSecondsLeft, left)
            .Add(ReplyCommands.TournamentPlayers, v.Players)
            .Add(ReplyCommands.TournamentPool, v.Pool)
            .Add(ReplyCommands.TournamentMultiplier, 1);
        for (var i = 0; i < v.Rows.Count; i++)
        {
            var row = v.Rows[i];
            reply.Add(ReplyCommands.CellId(i), row.PlayerId)
                .Add(ReplyCommands.CellName(i), row.Name)
                .Add(ReplyCommands.CellAvatar(i), row.Avatar)
                .Add(ReplyCommands.CellPrize(i), TournamentRules.Prize(v.Pool, t.PrizePercents, row.Position))
                .Add(ReplyCommands.CellPosition(i), row.Position)
                .Add(ReplyCommands.CellPoints(i), ReplyCommands.FormatPoints(row.Points));
        }
        reply.Add(ReplyCommands.TournamentMyPosition, v.MyPosition);
        // At least one minute separates the two marquee times: with left 90 and Minutes 0, the
        // second is 150.
        var minutes = Math.Max(1, v.Minutes);
        reply.Add(ReplyCommands.TournamentMarquee,
            TournamentRules.MarqueeLine(t.Name, v.NextName, left, v.AfterNextName, left + minutes * 60));
    }
}
