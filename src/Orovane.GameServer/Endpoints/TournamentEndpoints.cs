using System.Globalization;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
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
        form.Int("REFRESCO", 0, 24 * 3600);
        if (!form.IsValid) return Invalid;

        var now = s.Now;
        var outcome = await s.Store.RefreshTournamentAsync(user, points, now, ct);
        var reply = new CommandReply().AddQueued(outcome.Delivered);
        AddView(reply, outcome.View, now);
        return Json(reply);
    }

    internal static void AddView(CommandReply reply, TournamentView v, DateTimeOffset now)
    {
        var t = v.Tournament;
        var left = (int)Math.Clamp((t.Ends - now).TotalSeconds, 0, int.MaxValue);
        reply.Add("TORNEO-INFO-NAME", t.Name)
            .Add("TORNEO-INFO-FIN", left)
            .Add("TORNEO-INFO-PLAYER", v.Players)
            .Add("TORNEO-INFO-POOL", v.Pool)
            .Add("TORNEO-INFO-MULTI", 1);
        for (var i = 0; i < v.Rows.Count; i++)
        {
            var row = v.Rows[i];
            var n = i.ToString(CultureInfo.InvariantCulture);
            reply.Add("TORNEOCELDAS-IDS-" + n, row.PlayerId)
                .Add("TORNEOCELDAS-NAME-" + n, row.Name)
                .Add("TORNEOCELDAS-AVATAR-" + n, row.Avatar)
                .Add("TORNEOCELDAS-PREMIOS-" + n, TournamentRules.Prize(v.Pool, t.PrizePercents, row.Position))
                .Add("TORNEOCELDAS-POS-" + n, row.Position)
                .Add("TORNEOCELDAS-PUNTOS-" + n, SqlGameStore.FormatPoints(row.Points));
        }
        reply.Add("TORNEOCELDAS-MIPOS-0", v.MyPosition);
        var minutes = Math.Max(1, v.Minutes);
        reply.Add("TORNEONEXT-LINE-0",
            TournamentRules.MarqueeLine(t.Name, v.NextName, left, v.AfterNextName, left + minutes * 60));
    }
}
