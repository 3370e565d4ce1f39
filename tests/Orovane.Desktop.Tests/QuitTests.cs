/*
 * Runs the game as a process of its own in demo mode, waits until its log shows auto-spin under
 * way, asks it to stop in one of three ways and checks how it ended. The log in a fresh data
 * directory is the view into that process: it tells the test when to act and afterwards whether
 * the shutdown was clean. Signals go through libc's kill, while the close button goes through the
 * X11 class, which finds the window by process id and then sends it a message.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using GameRun = Orovane.Desktop.Tests.WindowSmokeTests.Game;

namespace Orovane.Desktop.Tests;

/// <summary>
/// A kill (SIGTERM), Ctrl+C (SIGINT) and the window's close button end the game at once, in the
/// middle of auto-spin, with a clean log: the loop stops, the store and the embedded server close.
/// </summary>
[Collection(GameProcesses.Name)]
public partial class QuitTests
{
    [NeedsDisplayTheory]
    [InlineData("SIGTERM")]
    [InlineData("SIGINT")]
    [InlineData("close button")]
    public void The_game_quits_within_a_second_or_two_in_the_middle_of_auto_spin(string how)
    {
        var dir = TempDir.Make();
        var log = Path.Combine(dir, "orovane-theme1.log");
        using var game = GameRun.Start("--demo", "--theme", "1", "--window", "360x640", "--quit-after", "60", "--data-dir", dir);
        // The second spin of the series has begun: a first spin stops three reels.
        var until = DateTime.UtcNow.AddSeconds(60);
        // The count reaches 4 with three stops from the first spin and one from the second. Each
        // turn fails early if the process has ended or 60 s have passed.
        while (Regex.Matches(Read(log), "STOP SYMBOL").Count < 4)
        {
            Assert.False(game.Process.HasExited, $"the game ended before auto-spin\n{game.Output()}");
            Assert.True(DateTime.UtcNow < until, $"auto-spin never got going\n{Read(log)}");
            Thread.Sleep(50);
        }
        Thread.Sleep(Random.Shared.Next(0, 400)); // anywhere in that spin

        var watch = Stopwatch.StartNew();
        switch (how)
        {
            // 15 and 2 are the numbers of SIGTERM and SIGINT. A result of 0 means only that the
            // signal was sent, not that the game has acted on it.
            case "SIGTERM": Assert.Equal(0, Kill(game.Process.Id, 15)); break;
            case "SIGINT": Assert.Equal(0, Kill(game.Process.Id, 2)); break;
            // The stopwatch is already running, so the search for the window counts towards the
            // two seconds.
            default: X11.Close(WindowOf(game.Process.Id)); break;
        }
        // Waits longer than the 2 s allowed, so that a slow quit is reported with its time.
        bool ended = game.Process.WaitForExit(10_000);
        var took = watch.Elapsed;
        Console.WriteLine($"quit on {how} in {took.TotalSeconds:0.000} s");
        Assert.True(ended, $"the game still ran 10 s after the {how}\n{Read(log)}");
        Assert.True(took < TimeSpan.FromSeconds(2), $"the game took {took.TotalSeconds:0.00} s to quit after the {how}\n{Read(log)}");
        // A process ended by the signal's default action would give 128 plus its number, 143 for
        // SIGTERM, so 0 shows that the game handled it.
        Assert.True(game.Process.ExitCode == 0, $"exit code {game.Process.ExitCode}\n{game.Output()}");

        var text = Read(log);
        Assert.DoesNotMatch(@"(?m)^\S+ E ", text);
        Assert.DoesNotContain("FAILED", text);
        if (how.StartsWith("SIG", StringComparison.Ordinal)) Assert.Contains("QUIT ON " + how, text);
        Assert.Matches(@"(?m) I QUIT$", text);
        Assert.Contains("GAME SERVER STOPPED", text);
        // The store was closed cleanly: it opens, and the spins it counted are there.
        using var store = Orovane.Platform.Local.SqlitePreferences.OpenForInspection(Orovane.Platform.Local.DataPaths.StoreFile(1, dir));
        Assert.True(store.GetInt("SPINES") >= 1);
    }

    /// <summary>
    /// Gives empty text until the log exists, which lets the wait loop start at once. The game may
    /// still hold the file open for writing, so the share mode must allow that.
    /// </summary>
    private static string Read(string file)
    {
        if (!File.Exists(file)) return "";
        using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(f).ReadToEnd();
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    /// <summary>The game's window: the one whose _NET_WM_PID is the process (GLFW sets it).</summary>
    private static ulong WindowOf(int pid)
    {
        // Tries for up to 10 s, with a new connection to the X server each time.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (X11.FindByPid(pid) is { } w) return w;
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException($"no window of process {pid}");
    }

    /// <summary>Just enough Xlib to press a window's close button: the WM_DELETE_WINDOW message a window manager sends.</summary>
    private static partial class X11
    {
        private const string Lib = "libX11.so.6";

        /// <summary>
        /// Pointers, window ids, atoms and C longs are declared nint because they are all 8 bytes
        /// on 64-bit Linux; C ints stay int.
        /// </summary>
        [LibraryImport(Lib)] private static partial nint XOpenDisplay(nint name);
        [LibraryImport(Lib)] private static partial int XCloseDisplay(nint display);
        [LibraryImport(Lib)] private static partial nint XDefaultRootWindow(nint display);
        [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial nint XInternAtom(nint display, string name, int onlyIfExists);
        [LibraryImport(Lib)] private static partial int XSendEvent(nint display, nint window, int propagate, nint mask, nint ev);
        [LibraryImport(Lib)] private static partial int XFlush(nint display);
        [LibraryImport(Lib)] private static partial int XFree(nint data);
        [LibraryImport(Lib)] private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
        [LibraryImport(Lib)]
        private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length, int delete, nint type,
            out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

        /// <summary>
        /// Searches the direct children of the root window and returns the first match, or null.
        /// </summary>
        public static ulong? FindByPid(int pid)
        {
            var d = Open();
            try
            {
                var pidAtom = XInternAtom(d, "_NET_WM_PID", 0);
                Assert.NotEqual(0, XQueryTree(d, XDefaultRootWindow(d), out _, out _, out var children, out uint count));
                try
                {
                    for (int i = 0; i < count; i++)
                    {
                        var w = Marshal.ReadIntPtr(children, i * nint.Size);
                        // Asks for one item of any type and leaves the property in place. A failed
                        // read, or a window without the property, moves on to the next child.
                        if (XGetWindowProperty(d, w, pidAtom, 0, 1, 0, 0, out _, out int format, out nuint items, out _, out var data) != 0) continue;
                        if (data == 0) continue;
                        // Xlib returns format 32 items as C longs, so the value is read at pointer
                        // size. Anything else becomes -1, which matches no process id.
                        long value = items == 1 && format == 32 ? Marshal.ReadIntPtr(data) : -1;
                        _ = XFree(data);
                        if (value == pid) return (ulong)w;
                    }
                }
                finally
                {
                    if (children != 0) _ = XFree(children);
                }
                return null;
            }
            finally { _ = XCloseDisplay(d); }
        }

        public static void Close(ulong window)
        {
            var d = Open();
            var ev = Marshal.AllocHGlobal(192); // sizeof(XEvent) on 64-bit
            try
            {
                // AllocHGlobal does not clear its memory, so the fields not set below would
                // otherwise hold leftover bytes.
                for (int i = 0; i < 192; i += 8) Marshal.WriteInt64(ev, i, 0);
                // XClientMessageEvent: type, serial, send_event, display, window, message_type, format, data.l[5].
                Marshal.WriteInt32(ev, 0, 33); // ClientMessage
                // The offsets include alignment padding: type at 0, serial at 8, send_event at 16,
                // so the display pointer starts at 24.
                Marshal.WriteIntPtr(ev, 24, d);
                Marshal.WriteInt64(ev, 32, (long)window);
                Marshal.WriteIntPtr(ev, 40, XInternAtom(d, "WM_PROTOCOLS", 0));
                Marshal.WriteInt32(ev, 48, 32);
                Marshal.WriteIntPtr(ev, 56, XInternAtom(d, "WM_DELETE_WINDOW", 0));
                // An event mask of 0 sends the event to the client that created the window.
                Assert.NotEqual(0, XSendEvent(d, (nint)window, 0, 0, ev));
                _ = XFlush(d);
            }
            finally
            {
                Marshal.FreeHGlobal(ev);
                _ = XCloseDisplay(d);
            }
        }

        /// <summary>
        /// A null name makes Xlib use DISPLAY. The caller owns the connection and must close it.
        /// </summary>
        private static nint Open()
        {
            var d = XOpenDisplay(0);
            Assert.NotEqual(0, d);
            return d;
        }
    }
}

/// <summary>A table of cases that opens a real window; skipped (with the reason) where there is no display.</summary>
public sealed class NeedsDisplayTheoryAttribute : TheoryAttribute
{
    public NeedsDisplayTheoryAttribute()
    {
        // A non-null Skip makes xunit report the theory as skipped.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY: run the tests under xvfb-run (as CI does) to open the game's window";
    }
}
