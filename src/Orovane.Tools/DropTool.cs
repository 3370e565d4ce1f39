using System.CommandLine;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orovane.Tools;

/// <summary>
/// Drops replies the way a flaky network does: posts the player report of one account over a raw
/// connection and resets it (RST) a set time after sending, without reading the reply; then counts,
/// with ordinary reports, how many of the account's queued gifts are still there. A gift that is gone
/// from the queue but was never read by a client is lost.
/// </summary>
public sealed class DropTool : ITool
{
    public string Name => "drop";
    public string Summary => "reset report connections on a loopback game server and count the gifts their replies lost";

    public Command CreateCommand()
    {
        var url = LoadOptions.UrlOption();
        var user = ToolArgs.Long("--user", "ID", "the account whose gifts are queued", 0, 1, int.MaxValue);
        var count = ToolArgs.Int("--count", "N", "connections to reset (queue at least this many gifts first)", 30, 1, 1000);
        var after = ToolArgs.Int("--reset-after-ms", "MS", "milliseconds between sending the report and resetting", 50, 0, 5000);
        var command = new Command(Name, Summary) { url, user, count, after };
        command.SetAction(p => Run(p.GetValue(url)!, p.GetValue(user), p.GetValue(count), p.GetValue(after)));
        return command;
    }

    private static int Run(Uri url, long user, int count, int afterMs)
    {
        var password = Environment.GetEnvironmentVariable("GameServer__Password");
        if (string.IsNullOrEmpty(password))
            throw new ArgumentException("set the shared password in the environment variable GameServer__Password");
        if (user <= 0) throw new ArgumentException("--user is required");
        var body = Form(password, user);
        for (var i = 0; i < count; i++) DropOne(url, body, afterMs).GetAwaiter().GetResult();
        // Let the server finish the requests it is still answering before counting.
        Thread.Sleep(1000);
        var left = CountGifts(url, body).GetAwaiter().GetResult();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"reset {afterMs} ms after sending: {count} replies dropped, {left} gifts still queued"));
        return 0;
    }

    private static string Form(string password, long user) => string.Join('&',
        new[]
        {
            ("PASW", password), ("USER_ID", user.ToString(CultureInfo.InvariantCulture)), ("DINERO", "1000"), ("SPINES", "1"),
            ("NIVEL", "1"), ("ONESIGNAL", ""), ("MARKET", "GPL"), ("IDIOMA", "US"),
        }.Select(f => f.Item1 + "=" + Uri.EscapeDataString(f.Item2)));

    private static async Task DropOne(Uri url, string body, int afterMs)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(new IPEndPoint(IPAddress.TryParse(url.Host, out var ip) ? ip : IPAddress.Loopback, url.Port));
        var bytes = Encoding.UTF8.GetByteCount(body);
        var request = $"POST {url.AbsolutePath}REFRESCO_DATOS.php HTTP/1.1\r\nHost: {url.Authority}\r\n" +
                      "Content-Type: application/x-www-form-urlencoded\r\n" +
                      $"Content-Length: {bytes.ToString(CultureInfo.InvariantCulture)}\r\n\r\n{body}";
        await socket.SendAsync(Encoding.UTF8.GetBytes(request));
        if (afterMs > 0) await Task.Delay(afterMs);
        // Linger 0: close sends a reset and throws away whatever reply has arrived unread.
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
    }

    private static async Task<int> CountGifts(Uri url, string body)
    {
        using var http = new HttpClient { BaseAddress = url };
        var gifts = 0;
        for (var i = 0; i < 10_000; i++)
        {
            using var content = new StringContent(body, Encoding.UTF8, "application/x-www-form-urlencoded");
            using var reply = await http.PostAsync("REFRESCO_DATOS.php", content);
            var text = await reply.Content.ReadAsStringAsync();
            if (!reply.IsSuccessStatusCode) throw new HttpRequestException($"the report answered {(int)reply.StatusCode}: {text}");
            if (!text.Contains("\"REGALO-OK\"", StringComparison.Ordinal)) break;
            gifts++;
        }
        return gifts;
    }
}
