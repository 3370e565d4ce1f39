/*
 * Ties the lifetimes of two server processes on the same database together, so a test gets both or
 * an exception. StartAsync launches them in parallel, CheckAsync wraps the test's checks to add
 * diagnostics, and DisposeAsync stops both.
 */
using System.Net;

namespace Orovane.GameServer.Tests.Support;

/// <summary>Two server processes on one database, started together; a failed check shows what both printed.</summary>
public sealed class ServerPair : IAsyncDisposable
{
    private ServerPair(ServerProcess a, ServerProcess b)
    {
        A = a;
        B = b;
    }

    public ServerProcess A { get; }
    public ServerProcess B { get; }

    public static async Task<ServerPair> StartAsync(string database)
    {
        var a = ServerProcess.StartAsync(database, ServerHarness.Password);
        var b = ServerProcess.StartAsync(database, ServerHarness.Password);
        try
        {
            // WhenAll finishes once both starts have ended, even if one failed early. The catch
            // block can therefore tell which process did start and stop it, leaving no orphan
            // behind.
            await Task.WhenAll(a, b);
        }
        catch
        {
            foreach (var started in new[] { a, b }.Where(t => t.IsCompletedSuccessfully)) await started.Result.DisposeAsync();
            throw;
        }
        return new ServerPair(a.Result, b.Result);
    }

    /// <summary>Runs the checks; a failure carries both servers' output.</summary>
    public async Task CheckAsync(Func<Task> checks)
    {
        try
        {
            // A SkipException passes through unwrapped so the runner still reports a skip. Other
            // failures are rethrown with their full text, since the server output would be gone
            // after disposal.
            await checks();
        }
        catch (Exception ex) when (ex is not SkipException)
        {
            throw new Xunit.Sdk.XunitException($"{ex.Message}\n--- server A\n{A.Output}\n--- server B\n{B.Output}\n{ex}");
        }
    }

    /// <summary>Posts to one of the servers with the password in front and expects 200; the reply's commands.</summary>
    public static async Task<List<KeyValuePair<string, string>>> PostOkAsync(HttpClient http, Uri server, string endpoint,
        params (string, string)[] fields)
    {
        // Takes the server per call, so one HttpClient can address both processes.
        using var content = new FormUrlEncodedContent(new[] { ("PASW", ServerHarness.Password) }.Concat(fields)
            .Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using var response = await http.PostAsync(new Uri(server, endpoint), content);
        var body = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{endpoint}: {(int)response.StatusCode} {body}");
        return ServerHarness.Commands(body);
    }

    public async ValueTask DisposeAsync()
    {
        await A.DisposeAsync();
        await B.DisposeAsync();
    }
}
