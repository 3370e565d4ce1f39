using System.Runtime.InteropServices;
using Orovane.Game.Platform;

namespace Orovane.Desktop.Input;

/// <summary>
/// The left mouse button's presses and releases as the X server sends them (XInput 2 raw events, on a
/// connection of its own), every one of them, however close together. raylib keeps only the button's
/// state at each frame, so a press and release inside one frame leave no trace there. Raw events
/// carry no window: they are used only while the pointer is over the game's window. Where there is no
/// X server or no XInput 2 (Wayland without XWayland, Windows, macOS) this reports nothing.
/// </summary>
public sealed partial class X11RawButtons : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15, XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int EventSize = 192; // sizeof(XEvent) on 64-bit

    private nint _display;
    private readonly int _opcode;
    private readonly nint _event;

    private X11RawButtons(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = Marshal.AllocHGlobal(EventSize);
    }

    /// <summary>Listens on the display the window is on; null (logged) when that cannot be done here.</summary>
    public static X11RawButtons? TryOpen(ILog log)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(0);
            if (d == 0) return null;
            if (XQueryExtension(d, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                _ = XCloseDisplay(d);
                log.Info("INPUT: no XInput on this display; a click shorter than a frame may be missed");
                return null;
            }
            // 2.1 or later: raw events reach every client even while another holds a grab (the release of a click does).
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(d);
                return null;
            }
            var mask = Marshal.AllocHGlobal(8);
            var eventMask = Marshal.AllocHGlobal(16);
            try
            {
                Marshal.WriteInt64(mask, 0);
                Marshal.WriteByte(mask, XIRawButtonPress >> 3, (byte)(1 << (XIRawButtonPress & 7)));
                Marshal.WriteByte(mask, XIRawButtonRelease >> 3, (byte)(1 << (XIRawButtonRelease & 7)));
                // XIEventMask: deviceid, mask_len, mask.
                Marshal.WriteInt32(eventMask, 0, XIAllMasterDevices);
                Marshal.WriteInt32(eventMask, 4, (XIRawButtonRelease >> 3) + 1);
                Marshal.WriteIntPtr(eventMask, 8, mask);
                _ = XISelectEvents(d, XDefaultRootWindow(d), eventMask, 1);
                _ = XFlush(d);
            }
            finally
            {
                Marshal.FreeHGlobal(eventMask);
                Marshal.FreeHGlobal(mask);
            }
            return new X11RawButtons(d, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            log.Info($"INPUT: {ex.GetType().Name} ({ex.Message}); a click shorter than a frame may be missed");
            return null;
        }
    }

    /// <summary>Adds the left button's presses (true) and releases (false) since the last call, in order.</summary>
    public void Drain(List<bool> edges)
    {
        if (_display == 0) return;
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent) continue;
            // XGenericEventCookie: type, serial, send_event, display, extension (32), evtype (36), cookie, data (48).
            if (Marshal.ReadInt32(_event, 32) != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                int type = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                // XIRawEvent: ..., time (40), deviceid (48), sourceid (52), detail (56): the button.
                if (data != 0 && Marshal.ReadInt32(data, 56) == 1)
                {
                    if (type == XIRawButtonPress) edges.Add(true);
                    else if (type == XIRawButtonRelease) edges.Add(false);
                }
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    public void Dispose()
    {
        if (_display == 0) return;
        _ = XCloseDisplay(_display);
        _display = 0;
        Marshal.FreeHGlobal(_event);
    }

    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [LibraryImport(X11)] private static partial nint XOpenDisplay(nint name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, nint ev);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, nint cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, nint cookie);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(nint display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, ref int major, ref int minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nint window, nint masks, int count);
}
