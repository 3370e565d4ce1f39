using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;
using static Orovane.GameServer.Protocol.FormEndpoint;

namespace Orovane.GameServer.Endpoints;

/// <summary>The player reports: the regular way the server's queued commands reach a running game.</summary>
internal static class ReportEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapForm("REFRESCO_DATOS.php", Report);
        app.MapForm("REFRESCO_DATOS_FULL.php", SocialReport);
    }

    private static async Task<IResult> Report(GameForm form, GameServices s, CancellationToken ct)
    {
        var user = form.UserId();
        var report = new PlayerReport(user, form.Long("DINERO"), form.Int("SPINES"), form.Int("NIVEL"),
            form.Text("ONESIGNAL", 128), form.Text("MARKET", 16), form.Text("IDIOMA", 8));
        if (!form.IsValid) return Invalid;

        // Prizes of a tournament that is over go out with the reports even while nobody refreshes the tournament.
        await s.Tournaments.CloseDueAsync(s.Now, ct);
        var outcome = user > 0 ? await s.Players.ReportAsync(report, s.Now, ct) : new ReportOutcome(false, []);
        if (outcome.Known) return Json(new CommandReply().AddQueued(outcome.Delivered), outcome.HandOver);

        // A game without an account (its first account request failed, or this server lost the account)
        // is given one here, the same way a new account is, and under the same limit.
        if (!s.NewAccounts.TryTake(form.Request, "REFRESCO_DATOS.php")) return AccountCreationLimit.Refused();
        var id = await s.Players.CreatePlayerAsync(-1, s.Now, ct);
        // A new account has nothing queued; anything there all the same stays for the next report.
        await using (var _ = (await s.Players.ReportAsync(report with { PlayerId = id }, s.Now, ct)).HandOver) { }
        s.Log.LogInformation("account {Id} created for a report from account {User}", id, user);
        return Json(new CommandReply().Add(ReplyCommands.AccountId, id));
    }

    private static async Task<IResult> SocialReport(GameForm form, GameServices s, CancellationToken ct)
    {
        var balance = form.Long("DINERO");
        var user = form.UserId();
        var report = new SocialReport(user, balance, form.Text("NAME_FACEBOOK", 100), form.Text("ID_FACEBOOK", 64),
            form.Text("EMAIL_FACEBOOK", 254));
        if (!form.IsValid) return Invalid;

        var outcome = user > 0 ? await s.Players.ReportSocialAsync(report, SocialIdentity.IsRealIdentity(report.FacebookId), s.Now, ct) : new ReportOutcome(false, []);
        if (!outcome.Known)
        {
            s.Log.LogWarning("REFRESCO_DATOS_FULL.php from unknown account {User} ignored", user);
            return Empty();
        }
        var reply = new CommandReply().AddQueued(outcome.Delivered);
        // A linked account's game shows the player's own picture from its next start on.
        if (SocialIdentity.IsRealIdentity(report.FacebookId)) reply.Add(ReplyCommands.SocialPictureAtStart, "1");
        if (outcome.FacebookReward)
        {
            reply.Add(ReplyCommands.SocialLoginReward, ReplyCommands.SocialLoginRewardOn);
            s.Log.LogInformation("account {User} earned the social login reward", user);
        }
        return Json(reply, outcome.HandOver);
    }
}
