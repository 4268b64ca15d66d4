// X11RawInput — a second X connection reading XInput2 raw mouse events, for clicks too short for a polled button state and for unaccelerated motion.
using System.Runtime.InteropServices;

namespace Quorvale.Desktop;

/// <summary>
/// Raw button presses and motion from the X server, drained without blocking once a frame. The window library
/// only shows each mouse button's state at its own poll, so a press and release between two of them is lost;
/// raw events on the root window still carry it.
/// </summary>
internal sealed unsafe class X11RawInput : IDisposable
{
    /// <summary>Engine mouse buttons (Mouse0..Mouse4) this reports.</summary>
    public const int Buttons = 5;
    // Each poll reports one tap; more than this many inside one frame are more than a hand can do.
    const int MaxOwed = 3;

    const int GenericEvent = 35;
    const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XI_RawMotion = 17;
    const int XIAllMasterDevices = 1;
    const int XEventSize = 192;
    // XGenericEventCookie and XIRawEvent field offsets on 64-bit Linux.
    const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48;
    const int RawDetail = 56, RawMaskLen = 64, RawMask = 72, RawValues = 80, RawRawValues = 88;

    IntPtr display;
    readonly int opcode;
    readonly IntPtr ev;
    // Logical button for each physical one (a left-handed mapping swaps 1 and 3); raw events carry the physical.
    readonly byte[] map = new byte[32];
    readonly bool[] down = new bool[Buttons];
    // Raw press seen and its release not yet, while the window library has not shown the button down.
    readonly bool[] unseen = new bool[Buttons];
    readonly int[] owed = new int[Buttons];
    readonly bool[] tapped = new bool[Buttons];
    double rawX, rawY, accX, accY;
    bool anywhere;
    System.Numerics.Vector2 windowPos, windowSize;

    /// <summary>Unaccelerated motion since the last drain, in device counts.</summary>
    public System.Numerics.Vector2 RawDelta { get; private set; }
    /// <summary>The same motion after the desktop's pointer acceleration, in pixels.</summary>
    public System.Numerics.Vector2 PointerDelta { get; private set; }

    X11RawInput(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        ev = Marshal.AllocHGlobal(XEventSize);
        for (int i = 0; i < map.Length; i++) map[i] = (byte)(i + 1);
        fixed (byte* m = map) XGetPointerMapping(display, m, map.Length);
    }

    /// <summary>Opens the connection, or returns null with the reason (no X server, no XInput2, no library).</summary>
    public static X11RawInput? TryOpen(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) { reason = "not an X11 desktop"; return null; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { reason = "no X display"; return null; }
        IntPtr d;
        try { d = XOpenDisplay(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { reason = "libX11 is missing"; return null; }
        if (d == IntPtr.Zero) { reason = "the X display could not be opened"; return null; }
        try
        {
            if (XQueryExtension(d, "XInputExtension", out int op, out _, out _) == 0) { reason = "the X server has no XInput"; XCloseDisplay(d); return null; }
            int major = 2, minor = 2;
            if (XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                reason = "the X server's XInput is older than 2.1";
                XCloseDisplay(d);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            SetBit(bits, XI_RawButtonPress);
            SetBit(bits, XI_RawButtonRelease);
            SetBit(bits, XI_RawMotion);
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(d, XDefaultRootWindow(d), &mask, 1);
            XFlush(d);
            return new X11RawInput(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "libXi is missing";
            XCloseDisplay(d);
            return null;
        }
    }

    static void SetBit(byte* bits, int e) => bits[e >> 3] |= (byte)(1 << (e & 7));

    /// <summary>
    /// Reads every queued event. <paramref name="libraryDown"/> is each button as the window library shows it now;
    /// events count only while <paramref name="focused"/>, and a free cursor's presses only over the window
    /// (its client area on the screen); a locked cursor cannot leave it.
    /// </summary>
    public void Drain(bool focused, bool locked, System.Numerics.Vector2 windowPos, System.Numerics.Vector2 windowSize, ReadOnlySpan<bool> libraryDown)
    {
        anywhere = locked;
        this.windowPos = windowPos;
        this.windowSize = windowSize;
        rawX = rawY = accX = accY = 0;
        // A press the library has since shown is its own; only the ones it missed become taps.
        for (int b = 0; b < Buttons; b++)
            if (libraryDown[b]) unseen[b] = false;
        while (display != IntPtr.Zero && XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)((byte*)ev + CookieExtension) != opcode) continue;
            if (XGetEventData(display, ev) == 0) continue;
            try { if (focused) Handle(*(int*)((byte*)ev + CookieEvtype), *(byte**)((byte*)ev + CookieData), libraryDown); }
            finally { XFreeEventData(display, ev); }
        }
        if (!focused)
        {
            Array.Clear(unseen);
            Array.Clear(owed);
            Array.Clear(down);
        }
        for (int b = 0; b < Buttons; b++)
        {
            tapped[b] = owed[b] > 0 && !libraryDown[b];
            if (tapped[b]) owed[b]--;
        }
        RawDelta = new((float)rawX, (float)rawY);
        PointerDelta = new((float)accX, (float)accY);
    }

    void Handle(int type, byte* raw, ReadOnlySpan<bool> libraryDown)
    {
        if (type == XI_RawMotion)
        {
            int len = *(int*)(raw + RawMaskLen);
            byte* mask = *(byte**)(raw + RawMask);
            double* values = *(double**)(raw + RawValues), rawValues = *(double**)(raw + RawRawValues);
            // The values hold only the valuators set in the mask, in order; x and y are the first two.
            for (int i = 0, n = 0; i < 2 && i < len * 8; i++)
            {
                if ((mask[i >> 3] & (1 << (i & 7))) == 0) continue;
                if (i == 0) { rawX += rawValues[n]; accX += values[n]; }
                else { rawY += rawValues[n]; accY += values[n]; }
                n++;
            }
            return;
        }
        int physical = *(int*)(raw + RawDetail);
        if (physical < 1 || physical > map.Length) return;
        int b = EngineButton(map[physical - 1]);
        if (b < 0) return;
        if (type == XI_RawButtonPress)
        {
            // Raw events come from anywhere on the screen: a click on another window is not ours.
            if (!anywhere && !PointerOverWindow()) return;
            down[b] = true;
            unseen[b] = !libraryDown[b];
        }
        else if (type == XI_RawButtonRelease)
        {
            if (down[b] && unseen[b] && owed[b] < MaxOwed) owed[b]++;
            down[b] = false;
            unseen[b] = false;
        }
    }

    bool PointerOverWindow()
    {
        if (XQueryPointer(display, XDefaultRootWindow(display), out _, out _, out int x, out int y, out _, out _, out _) == 0) return false;
        return x >= windowPos.X && y >= windowPos.Y && x < windowPos.X + windowSize.X && y < windowPos.Y + windowSize.Y;
    }

    /// <summary>Engine mouse button for an X button: 1 left, 3 right, 2 middle, 8 and 9 the side buttons; the wheel's 4–7 are not buttons.</summary>
    internal static int EngineButton(int x) => x switch { 1 => 0, 3 => 1, 2 => 2, 8 => 3, 9 => 4, _ => -1 };

    /// <summary>The button was pressed and let go since the last drain without the window library seeing it down.</summary>
    public bool WasTapped(int button) => tapped[button];

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(ev);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern int XGetPointerMapping(IntPtr display, byte* map, int n);
    [DllImport(X11)] static extern int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}
