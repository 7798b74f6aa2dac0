using System.Runtime.InteropServices;

namespace Darkroom.EndToEnd.Tests.Harness;

/// <summary>
/// Asks a window to close as a window manager does when its close button is pressed: a WM_DELETE_WINDOW
/// client message. (There is no window manager under the test's X server, and the input tool has no such command.)
/// </summary>
public static class WindowCloser
{
    private const int ClientMessage = 33;
    private const long NoEventMask = 0;

    public static void RequestClose(string display, string windowId)
    {
        var connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) throw new InvalidOperationException($"cannot open the display {display}");
        try
        {
            var window = (nuint)ulong.Parse(windowId);
            var protocols = XInternAtom(connection, "WM_PROTOCOLS", false);
            var delete = XInternAtom(connection, "WM_DELETE_WINDOW", false);
            var message = new XClientMessageEvent
            {
                Type = ClientMessage,
                Display = connection,
                Window = window,
                MessageType = protocols,
                Format = 32,
                Data0 = (nint)delete,
                Data1 = 0, // CurrentTime
            };
            var buffer = new XEventBuffer { Message = message };
            if (XSendEvent(connection, window, false, NoEventMask, ref buffer) == 0)
                throw new InvalidOperationException("XSendEvent refused the close request");
            XFlush(connection);
        }
        finally
        {
            XCloseDisplay(connection);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0;
        public nint Data1;
        public nint Data2;
        public nint Data3;
        public nint Data4;
    }

    // an XEvent is a union of 24 longs; the message fills its start
    [StructLayout(LayoutKind.Explicit, Size = 24 * 8)]
    private struct XEventBuffer
    {
        [FieldOffset(0)] public XClientMessageEvent Message;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(IntPtr display, nuint window, bool propagate, long eventMask, ref XEventBuffer e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);
}
