using System.Runtime.InteropServices;
using Darkroom.Engine.Diagnostics;

namespace Darkroom.Desktop.Host;

/// <summary>
/// Sees left-button clicks and key taps that begin and end between two frames, which the window library
/// (comparing states frame to frame) misses: a quick click or tap, or one during a slow frame. It listens
/// to the X server's raw button and key events on a connection of its own. On other systems, or without
/// the input extension, it sees nothing and the window library's input is all there is.
/// </summary>
internal sealed unsafe class RawInputWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiAllMasterDevices = 1;
    private const int XiRawKeyPress = 13;
    private const int XiRawKeyRelease = 14;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int LeftButton = 1;

    // offsets in the X event structures on 64-bit systems
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly IntPtr x11;
    private readonly IntPtr xi;
    private readonly IntPtr display;
    private readonly int opcode;
    private readonly delegate* unmanaged<IntPtr, int> pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> closeDisplay;
    private readonly delegate* unmanaged<IntPtr, byte, int, int, nuint> keycodeToKeysym;
    private readonly HashSet<uint> keysDown = new();
    private readonly List<uint> tappedKeys = new();
    private readonly byte[] buffer = new byte[24 * 8];

    private RawInputWatcher(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        this.x11 = x11;
        this.xi = xi;
        this.display = display;
        this.opcode = opcode;
        pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        keycodeToKeysym = (delegate* unmanaged<IntPtr, byte, int, int, nuint>)NativeLibrary.GetExport(x11, "XkbKeycodeToKeysym");
    }

    /// <summary>The X key symbols (unshifted) of the keys that went down and up again in the last <see cref="DrainCompleteClick"/>.</summary>
    public IReadOnlyList<uint> TappedKeys => tappedKeys;

    /// <summary>A watcher on the X display, or null where there is none or it lacks raw input events.</summary>
    public static RawInputWatcher? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var defaultRoot = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged<IntPtr, nuint, EventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) throw new InvalidOperationException("the display cannot be opened");
            int opcode, firstEvent, firstError;
            var name = "XInputExtension\0"u8;
            fixed (byte* extension = name)
            {
                if (queryExtension(display, extension, &opcode, &firstEvent, &firstError) == 0)
                    throw new InvalidOperationException("the X server has no input extension");
            }
            int major = 2, minor = 1;
            if (queryVersion(display, &major, &minor) != 0) throw new InvalidOperationException("the input extension is older than 2.1");

            // raw events: every button of every device, wherever the pointer is
            var bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XiRawKeyPress >> 3] |= (byte)(1 << (XiRawKeyPress & 7));
            bits[XiRawKeyRelease >> 3] |= (byte)(1 << (XiRawKeyRelease & 7));
            bits[XiRawButtonPress >> 3] |= (byte)(1 << (XiRawButtonPress & 7));
            bits[XiRawButtonRelease >> 3] |= (byte)(1 << (XiRawButtonRelease & 7));
            var mask = new EventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = bits };
            selectEvents(display, defaultRoot(display), &mask, 1);
            flush(display);
            return new RawInputWatcher(x11, xi, display, opcode);
        }
        catch (Exception e) when (e is InvalidOperationException or EntryPointNotFoundException)
        {
            Log.Debug($"Quick clicks are left to the window library: {e.Message}");
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>
    /// Reads the raw events that came since the last call; true when a left-button press and its release
    /// both came among them. The keys pressed and released among them are in <see cref="TappedKeys"/>.
    /// </summary>
    public bool DrainCompleteClick()
    {
        var pressed = false;
        var clicked = false;
        keysDown.Clear();
        tappedKeys.Clear();
        fixed (byte* e = buffer)
        {
            while (pending(display) > 0)
            {
                nextEvent(display, e);
                if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != opcode) continue;
                if (getEventData(display, e) == 0) continue;
                try
                {
                    var evType = *(int*)(e + CookieEvType);
                    var data = *(byte**)(e + CookieData);
                    if (data == null) continue;
                    var detail = *(int*)(data + RawDetail);
                    switch (evType)
                    {
                        case XiRawButtonPress when detail == LeftButton:
                            pressed = true;
                            break;
                        case XiRawButtonRelease when detail == LeftButton && pressed:
                            clicked = true;
                            break;
                        case XiRawKeyPress:
                            keysDown.Add((uint)detail);
                            break;
                        case XiRawKeyRelease when keysDown.Remove((uint)detail):
                            tappedKeys.Add((uint)keycodeToKeysym(display, (byte)detail, 0, 0));
                            break;
                    }
                }
                finally
                {
                    freeEventData(display, e);
                }
            }
        }
        return clicked;
    }

    public void Dispose()
    {
        closeDisplay(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
