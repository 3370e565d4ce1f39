/*
 * Redeems a code for an account and reports the result as a list of commands. CheckCode reads the
 * form, lets the store decide the outcome, and adds the reward only for an accepted code; the
 * verdict is sent in each case.
 */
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
        // Trimmed and upper-cased, so " ab12 " is looked up as "AB12".
        var code = form.Text("CODE", 32).Trim().ToUpperInvariant();
        if (!form.IsValid) return Invalid;

        var reply = new CommandReply();
        // Account 0 or an empty code is settled without asking the store. When both apply, the
        // missing account wins and the result is NoAccount.
        var outcome = code.Length == 0 || user == 0
            ? new RedeemOutcome(user == 0 ? RedeemResult.NoAccount : RedeemResult.Unknown)
            : await s.Codes.RedeemCodeAsync(user, code, s.Now, ct);
        if (outcome.Result == RedeemResult.Accepted)
        {
            reply.Add(ReplyCommands.CodeReward, outcome.Kind.ToString()).Add(ReplyCommands.CodeValue, outcome.Value);
            s.Log.LogInformation("account {User} redeemed a {Kind} code worth {Value}", user, outcome.Kind, outcome.Value);
        }
        return Json(reply.Add(ReplyCommands.CodeResult, ReplyCommands.CodeVerdict(outcome.Result)), outcome.HandOver);
    }
}
