/*
 * Runs the real game against a local HTTP server whose every reply carries control characters,
 * then reads what the game wrote to its log file and to its captured output. The server loop runs
 * on a task beside the game and ends only when the listener is stopped, so the stop comes before
 * the wait and the assertions on the log.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orovane.Desktop.Tests;

/// <summary>A misbehaving server's bytes reach the game's log as visible escapes, never as raw control characters.</summary>
[Collection(GameProcesses.Name)]
public class LogProcessTests
{
    private const string Hostile = "\u001b]0;owned\u0007\u001b[2J FALSE\u0000\r04:00:00.000 E FORGED LINE\n\u009b31m";

    [NeedsDisplayFact]
    public void A_server_reply_full_of_control_characters_is_logged_escaped_one_line_per_call()
    {
        // Port 0 lets the system pick a free port; the probe is closed before the HTTP listener
        // takes that number.
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        var body = Encoding.UTF8.GetBytes("<html>" + Hostile); // passes the internet probe, then fails the server's beacon, which logs the reply
        var serving = Task.Run(async () =>
        {
            while (server.IsListening)
            {
                HttpListenerContext context;
                // Stopping the listener makes the pending wait throw, which is the loop's normal
                // way out.
                try { context = await server.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
                context.Response.StatusCode = 200;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
        });

        var dir = TempDir.Make();
        var run = WindowSmokeTests.Game.Run(TimeSpan.FromSeconds(120), "--data-dir", dir, "--server", $"http://127.0.0.1:{port}/", "--quit-after", "4");
        server.Stop();
        Assert.True(serving.Wait(TimeSpan.FromSeconds(10)), "the test server did not stop");
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");

        var log = File.ReadAllText(Path.Combine(dir, "orovane-theme0.log"));
        // A verbatim string, so these backslashes are the literal characters expected in the log.
        Assert.Contains(@"\x1B]0;owned\x07\x1B[2J FALSE\0\r04:00:00.000 E FORGED LINE\n\x9B31m", log); // the reply did reach the log
        foreach (var (name, text) in new[] { ("log file", log), ("stderr", run.Output) })
        {
            Assert.False(text.Any(c => char.IsControl(c) && c != '\n'), $"a raw control character in the {name}");
            // Escaped, the forged text stays in mid-line; a raw line feed or carriage return is
            // what would let it pose as an entry.
            Assert.False(text.Split('\n').Any(l => l.StartsWith("04:00:00.000 E FORGED", StringComparison.Ordinal)), $"a forged line in the {name}");
        }
    }
}
