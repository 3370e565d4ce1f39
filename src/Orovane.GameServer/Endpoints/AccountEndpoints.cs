/*
 * Answers a game's first contacts with the server: a fixed text that proves it is reachable, and a
 * new account for a theme. Map ties each handler to its address through MapForm. CreateAccount
 * passes the form check and then the creation limit before it writes to the store.
 */
using Orovane.GameServer.Protocol;
using static Orovane.GameServer.Protocol.FormEndpoint;

namespace Orovane.GameServer.Endpoints;

/// <summary>The server probe and new accounts.</summary>
internal static class AccountEndpoints
{
    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapForm("BALIZA.php", Probe);
        app.MapForm("CREAR_CUENTA_NUEVA.php", CreateAccount);
    }

    /// <summary>Reached only with the right password; the client looks for "TRUE" in the text.</summary>
    private static Task<IResult> Probe(GameForm form, GameServices s, CancellationToken ct) =>
        Task.FromResult(Results.Text("TRUE", "text/plain"));

    private static async Task<IResult> CreateAccount(GameForm form, GameServices s, CancellationToken ct)
    {
        var app = form.Int("ID_APP", 0, 2);
        if (!form.IsValid) return Invalid;
        // Tried after the form check, so a malformed request does not use up any of the allowance,
        // and before the store call, so a refused one creates no account.
        if (!s.NewAccounts.TryTake(form.Request, "CREAR_CUENTA_NUEVA.php")) return AccountCreationLimit.Refused();
        var id = await s.Players.CreatePlayerAsync(app, s.Now, ct);
        s.Log.LogInformation("account {Id} created for theme {App}", id, app);
        return Json(new CommandReply().Add(ReplyCommands.AccountId, id));
    }
}
