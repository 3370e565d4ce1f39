/*
 * Tests DesktopLog's two outputs, a file and the process's stderr, with hostile text and with
 * either output failing. Each test puts its own writer in place of Console.Error and restores the
 * saved one in a finally block, because that writer is shared by the whole process. The log is
 * created after the swap and inside the try, so it is disposed before stderr is put back.
 */
using System.Diagnostics;
using System.Text;
using Orovane.Desktop.Platform;
using Orovane.Game.Platform;

namespace Orovane.Desktop.Tests;

/// <summary>The tests that swap the process's stderr run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ConsoleSwap
{
    public const string Name = "console swap";
}

/// <summary>The desktop log: one call is one line whatever the text holds, and a log that cannot be written never stops the game.</summary>
[Collection(ConsoleSwap.Name)]
public sealed class LogSinkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case logs into its own directory,
    /// which Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("orovane-log").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<string, string> Hostile => new()
    {
        { "a terminal escape that clears the screen and retitles it", "reply: \u001b[2J\u001b]0;owned\u0007done" },
        { "a carriage return that hides the start of the line", "bad reply\r04:00:00.000 I BALANCE 999999999" },
        { "a line feed that forges a second line", "bad reply\n04:00:00.000 E GAME FAILED" },
        { "a NUL, DEL and a C1 control", "a\u0000b\u007fc\u009bd" },
        { "a Unicode line separator", "one\u2028two\u2029three" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void EveryControlCharacterFromOutsideIsWrittenAsAVisibleEscapeOnOneLine(string kind, string text)
    {
        var console = new StringWriter();
        var saved = Console.Error;
        Console.SetError(console);
        string path;
        try
        {
            // Disposed at the end of the try block, so the file is closed before it is read below.
            using var log = new DesktopLog(_dir, 0);
            path = log.FilePath!;
            log.Warn("SERVER REPLY REFUSED: " + text);
            // A second call shows where the first one ended: two calls must give exactly two
            // lines, and an unescaped line feed would make three.
            log.Info("NEXT");
        }
        finally
        {
            Console.SetError(saved);
        }

        foreach (var written in new[] { File.ReadAllText(path), console.ToString() })
        {
            var lines = written.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(lines.Length == 2, kind + ": " + written);
            // char.IsControl is false for U+2028 and U+2029, so they are looked for by name.
            Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c) || c is '\u2028' or '\u2029'));
            Assert.Contains("SERVER REPLY REFUSED", lines[0]);
            Assert.EndsWith("NEXT", lines[1]);
        }
        Assert.Equal(@"\x1B[2J\x07\r\n", LogText.Escape("\u001b[2J\u0007\r\n"));
        Assert.Equal(@"a\0b\x7Fc\x9Bd", LogText.Escape("a\u0000b\u007fc\u009bd"));
    }

    [Fact]
    public void AStderrThatCannotBeWrittenIsSilencedAndTheFileGoesOn()
    {
        var saved = Console.Error;
        Console.SetError(new BrokenWriter());
        try
        {
            using var log = new DesktopLog(_dir, 0);
            for (int i = 0; i < 3; i++) log.Error("LINE " + i);
            // Read while the log is still open, so each call must already have put its line in the
            // file. Exactly 3 also means the stderr failure adds no line here.
            Assert.Equal(3, File.ReadAllLines(log.FilePath!).Length);
        }
        finally
        {
            Console.SetError(saved);
        }
    }

    [SkippableFact]
    public void AFullDiskDropsTheLogFileWithOneLineOnStderrAndNeverThrows()
    {
        var disk = Path.Combine(_dir, "disk");
        Directory.CreateDirectory(disk);
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "mounting a small disk needs root on Linux");
        // Skipping throws before the try is entered, so a refused mount is never unmounted.
        Skip.If(Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk) != 0, "mount refused");
        var console = new StringWriter();
        var saved = Console.Error;
        Console.SetError(console);
        try
        {
            using var log = new DesktopLog(disk, 0);
            // Shows that the file opened, so the false below comes from the writes that filled the
            // disk.
            Assert.True(log.FileWorking);
            var line = new string('x', 1000);
            for (int i = 0; i < 500; i++) log.Info("LINE " + i + " " + line); // about 500 kB on a 64 kB disk
            Assert.False(log.FileWorking);
            Assert.Single(console.ToString().Split('\n'), l => l.Contains("LOG FILE WRITE FAILED", StringComparison.Ordinal));
            Assert.Contains("LINE 499", console.ToString()); // stderr kept every line
        }
        finally
        {
            Console.SetError(saved);
            // The log is already disposed here; an open file would keep the disk busy. Unmounting
            // also has to precede Dispose, which deletes the directory holding the mount point.
            Run("umount", disk);
        }
    }

    /// <summary>
    /// Runs a program to its end and returns its exit code, with 0 taken as success; what it prints
    /// is captured and dropped.
    /// </summary>
    private static int Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    private sealed class BrokenWriter : TextWriter
    {
        public override Encoding Encoding => Encoding.UTF8;
        /// <summary>
        /// TextWriter's own Write(char) silently does nothing, so without this override some writes
        /// would appear to succeed.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");
        public override void Write(string? value) => throw new IOException("No space left on device");
        public override void WriteLine(string? value) => throw new IOException("No space left on device");
    }
}
