/*
 * Collects mouse button events from the X server through XInput 2 on a separate connection.
 * TryOpen connects, checks the extension and selects raw presses and releases on the root window;
 * Xlib then queues them until Take drains the queue into the caller's list, in order. The instance
 * owns the connection and one unmanaged event buffer, both released by Dispose. The fixed sizes
 * and field offsets are those of Xlib's structures with 64-bit longs and pointers.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop.Rendering;

/// <summary>
/// Mouse button presses and releases as the X server sends them, read on a connection of our own: the raw button
/// events of the master pointer, which the server hands to every client that asks on the root window, beside the
/// window's own. A touchpad's tap sends its press and release together, inside one frame.
/// </summary>
internal sealed class X11ButtonLatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    /// <summary>
    /// The size of Xlib's XEvent union: 24 longs of 8 bytes. XNextEvent writes a whole one, so the
    /// buffer must not be smaller.
    /// </summary>
    private const int XEventSize = 192;

    private IntPtr m_Display;
    private IntPtr m_Event;
    private readonly int m_Opcode;

    /// <summary>
    /// Takes over the open display, which Dispose closes. The event buffer is allocated once and
    /// reused for each event.
    /// </summary>
    private X11ButtonLatch(IntPtr display, int opcode)
    {
        m_Display = display;
        m_Opcode = opcode;
        m_Event = Marshal.AllocHGlobal(XEventSize);
    }

    /// <summary>Null where there is no X server or it lacks XInput 2: raylib's own state is used then.</summary>
    public static X11ButtonLatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }
        // A missing library or entry point ends as null too, just like a missing server.
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }
            int major = 2, minor = 2;
            // The opcode is assigned by the server at run time and is kept to recognise this
            // extension's events. XIQueryVersion announces the version the client speaks and must
            // come before other XInput 2 requests; 0 is success.
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            // Four bytes are needed because bit 16 lies in the third one. Xlib copies the mask
            // into its request, so the block can be freed right after the call.
            var bits = Marshal.AllocHGlobal(4);
            try
            {
                Marshal.WriteInt32(bits, (1 << RawButtonPress) | (1 << RawButtonRelease));
                var mask = new EventMask { deviceId = AllMasterDevices, length = 4, mask = bits };
                XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
                // Sends the selection now and not with some later request, so events start to
                // arrive at once.
                XFlush(display);
            }
            finally
            {
                Marshal.FreeHGlobal(bits);
            }
            return new X11ButtonLatch(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Appends the presses and releases received since the last call; presses only when <paramref name="pressesCount"/>.</summary>
    public void Take(List<(MouseButton button, bool down)> into, bool pressesCount)
    {
        // Zero only after Dispose.
        if (m_Display == IntPtr.Zero)
        {
            return;
        }
        // XNextEvent blocks on an empty queue, so it is called only while something is pending.
        while (XPending(m_Display) > 0)
        {
            XNextEvent(m_Display, m_Event);
            // Generic events are shared by extensions, so the opcode at offset 32 is checked as
            // well. XGetEventData comes last because data it has fetched must be freed, and the
            // skip here bypasses that.
            if (Marshal.ReadInt32(m_Event, 0) != GenericEvent || Marshal.ReadInt32(m_Event, 32) != m_Opcode || !XGetEventData(m_Display, m_Event))
            {
                continue;
            }
            try
            {
                // Offset 36 is the cookie's event type and 48 its data pointer; in the raw event
                // behind it, offset 56 holds the button number.
                var type = Marshal.ReadInt32(m_Event, 36);
                var detail = Marshal.ReadInt32(Marshal.ReadIntPtr(m_Event, 48), 56);
                // X numbers the middle button 2 and the right one 3.
                MouseButton? button = detail switch
                {
                    1 => MouseButton.Left,
                    2 => MouseButton.Middle,
                    3 => MouseButton.Right,
                    _ => null, // 4 to 7 are the wheel's notches, read from raylib
                };
                // With pressesCount false, a left click adds only (Left, false), so a caller must
                // accept a release without a press. The flag holds for the whole batch, not for
                // the moment of each press.
                if (button is { } b && (type == RawButtonRelease || (type == RawButtonPress && pressesCount)))
                {
                    into.Add((b, type == RawButtonPress));
                }
            }
            finally
            {
                XFreeEventData(m_Display, m_Event);
            }
        }
    }

    /// <summary>
    /// Clearing both handles makes a second call harmless and turns a later Take into a no-op.
    /// </summary>
    public void Dispose()
    {
        if (m_Display != IntPtr.Zero)
        {
            XCloseDisplay(m_Display);
            m_Display = IntPtr.Zero;
        }
        if (m_Event != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(m_Event);
            m_Event = IntPtr.Zero;
        }
    }

    /// <summary>
    /// Passed to native code as XIEventMask, so field order and types must stay; length counts the
    /// mask's bytes.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int deviceId;
        public int length;
        public IntPtr mask;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    /// <summary>
    /// The name goes over as a char string, and Xlib's Bool is a four-byte int.
    /// </summary>
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, IntPtr e);

    [DllImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static extern bool XGetEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, IntPtr cookie);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    /// <summary>
    /// Both numbers go in as the version wanted and come back as the one the server supports.
    /// </summary>
    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, ref EventMask mask, int count);
}
