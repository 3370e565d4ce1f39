using System.Globalization;
using Orovane.GameServer.Protocol;
using static Orovane.GameServer.Protocol.FormEndpoint;

namespace Orovane.GameServer.Endpoints;

/// <summary>The operator's per-theme settings, sent to a game whose copy is of another date.</summary>
internal static class RemoteEndpoints
{
    public static void Map(IEndpointRouteBuilder app) => app.MapForm("REMOTE_DATA_2.php", RemoteData);

    private static async Task<IResult> RemoteData(GameForm form, GameServices s, CancellationToken ct)
    {
        form.UserId();
        var fecha = form.Text("FECHA", 64);
        var app = form.Int("ID_APP", 0, 2);
        if (!form.IsValid) return Invalid;

        var remote = await s.Remote.GetRemoteAsync(app, ct);
        var reply = new CommandReply();
        if (remote.Version.Length == 0 || string.Equals(remote.Version, fecha, StringComparison.Ordinal))
            return Json(reply);
        foreach (var v in remote.Values) reply.Add(ReplyCommands.Stored(v.Type, v.Key), v.Value);
        reply.Add(ReplyCommands.RemoteVersion, remote.Version);
        return Json(reply);
    }

    /// <summary>The game's date text: en-US general date and time with a plain blank before AM/PM.</summary>
    public static string DateText(DateTimeOffset utc) =>
        utc.UtcDateTime.ToString("M/d/yyyy h:mm:ss tt", CultureInfo.InvariantCulture);
}
