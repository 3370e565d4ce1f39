using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;
using Orovane.GameServer.Protocol;
using Orovane.GameServer.Storage;
using static Orovane.GameServer.Protocol.FormEndpoint;

namespace Orovane.GameServer.Endpoints;

/// <summary>Promo codes: the reward kind goes before its value, the verdict last.</summary>
internal static class CodeEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapForm("COMPROBAR_CODE.php", CheckCode);

    private static async Task<IResult> CheckCode(GameForm form, GameServices s, CancellationToken ct)
    {
        var user = form.UserId();
        var code = form.Text("CODE", 32).Trim().ToUpperInvariant();
        if (!form.IsValid) return Invalid;

        var reply = new CommandReply();
        var outcome = code.Length == 0 || user == 0
            ? new RedeemOutcome(user == 0 ? RedeemResult.NoAccount : RedeemResult.Unknown)
            : await s.Store.RedeemCodeAsync(user, code, s.Now, ct);
        switch (outcome.Result)
        {
            case RedeemResult.Accepted:
                reply.Add("CODE-REWARD", outcome.Kind.ToString()).Add("CODE-VALOR", outcome.Value).Add("CODE-RESULT", "ACEPTADO");
                s.Log.LogInformation("account {User} redeemed a {Kind} code worth {Value}", user, outcome.Kind, outcome.Value);
                break;
            case RedeemResult.Used:
                reply.Add("CODE-RESULT", "USADO");
                break;
            case RedeemResult.NoAccount:
                // The client leaves its status line for any other verdict; there is no account to record a use for.
                reply.Add("CODE-RESULT", "SIN CUENTA");
                break;
            default:
                reply.Add("CODE-RESULT", "CODE NO EXISTE");
                break;
        }
        return Json(reply);
    }
}
