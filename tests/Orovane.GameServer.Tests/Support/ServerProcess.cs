/*
 * Launches the server's dll through dotnet, waits until its output names the port it listens on,
 * and keeps collecting output for failure messages. Both streams are drained for as long as the
 * process runs, because a full pipe would block the child. StartAsync yields an instance only once
 * the address is known; otherwise it kills the process and throws with the output so far.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Orovane.GameServer.Tests.Support;

/// <summary>The game server as its own operating-system process (`serve`) on a free loopback port.</summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Also the lock object: the reader callbacks keep appending to this same list while Output
    /// joins it.
    /// </summary>
    private readonly List<string> _output;

    private ServerProcess(Process process, Uri baseUrl, List<string> output)
    {
        _process = process;
        BaseUrl = baseUrl;
        _output = output;
    }

    public Uri BaseUrl { get; }

    public string Output
    {
        get { lock (_output) return string.Join('\n', _output); }
    }

    public static async Task<ServerProcess> StartAsync(string database, string password)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Orovane.GameServer.dll");
        // Port 0 lets the system choose, so two servers can start at once without colliding; the
        // real port comes from the listening line.
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "serve", "--urls", "http://127.0.0.1:0" },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        // Secrets go through the environment, not the command line other users can read.
        info.Environment["GameServer__Password"] = password;
        // .NET configuration reads the double underscore as a colon, so this sets
        // GameServer:Database.
        info.Environment["GameServer__Database"] = database;
        var process = Process.Start(info)!;
        // Continuations run asynchronously so that the waiting code does not resume inside the
        // output callback.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var lines = new List<string>();
        void OnLine(string? line)
        {
            if (line is null) return;
            lock (lines) lines.Add(line);
            if (ListeningLine().Match(line) is { Success: true } m) listening.TrySetResult(new Uri(m.Groups[1].Value + "/app/tamrin4/"));
        }
        process.OutputDataReceived += (_, e) => OnLine(e.Data);
        process.ErrorDataReceived += (_, e) => OnLine(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var exited = process.WaitForExitAsync();
        // Whichever comes first decides: the address, an early exit, or 30 seconds of silence
        // about it.
        var done = await Task.WhenAny(listening.Task, exited, Task.Delay(TimeSpan.FromSeconds(30)));
        if (done != listening.Task)
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            string text;
            lock (lines) text = string.Join('\n', lines);
            throw new InvalidOperationException("the server process did not start:\n" + text);
        }
        return new ServerProcess(process, listening.Task.Result, lines);
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            // Kill does not wait, so this holds disposal back until the process has ended and the
            // database can be removed.
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}
