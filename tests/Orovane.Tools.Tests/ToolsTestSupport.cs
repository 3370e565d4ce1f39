/*
 * Gives the tests a throwaway folder and a way to run the built tool as a child process. Run
 * starts the process through Start, collects both streams and waits for the exit; tests that must
 * act while the tool is running call Start themselves and own the process.
 */
using System.Diagnostics;

namespace Orovane.Tools.Tests;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orovane-tools-" + Guid.NewGuid().ToString("N")));
    public string Path { get; }
    /// <summary>
    /// Only builds the path; no file is created.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// An IOException, as from a file still open, is swallowed so that cleanup does not fail a
    /// test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}

/// <summary>Runs the built Orovane.Tools program (copied beside this test assembly) as a real process.</summary>
internal static class ToolsProcess
{
    public static string DllPath
    {
        get
        {
            var dll = System.IO.Path.Combine(AppContext.BaseDirectory, "Orovane.Tools.dll");
            Assert.True(File.Exists(dll), $"Orovane.Tools.dll not found beside the tests in {AppContext.BaseDirectory}");
            return dll;
        }
    }

    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(DllPath);
        // ArgumentList quotes each argument itself, so spaces and empty strings arrive intact.
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        using var p = Start(args);
        // Both reads start before the wait, because a child that fills an unread pipe would block
        // and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("Orovane.Tools did not finish within 60 s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
