using System.Runtime.InteropServices;

namespace CityDrive.Desktop.Input;

/// <summary>
/// Counts the left-button presses the X server sees, on a connection of its own. raylib reads the
/// button as a state once a frame, so a press and its release that reach the window between two
/// frames (a tap on a touchpad, a quick finger, a test tool's click) leave no trace in it. The
/// server's raw input events report every press, whichever window takes it, so the count stands
/// beside raylib's: <see cref="InputMapper"/> settles each press raylib saw against it, and one
/// left unsettled is a click raylib missed. Where there is no X server (or no XInput 2) the count
/// stays at zero and raylib's reading is all there is.
/// </summary>
internal sealed unsafe class RawPointerPresses : IDisposable
{
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    // An XEvent is 24 longs; a raw event's button number sits 56 bytes into its data.
    private const int EventSize = 24 * 8;
    private const int CookieExtension = 32, CookieType = 36, CookieData = 48, RawDetail = 56;

    // How long the game's end waits for the connection and the reader: they answer within a few milliseconds.
    private static readonly TimeSpan EndWait = TimeSpan.FromSeconds(1);

    // How long the reader pauses between looks at the connection.
    private static readonly TimeSpan ReadPause = TimeSpan.FromMilliseconds(2);

    private readonly Task _connecting;
    // Set while connecting; read elsewhere only once that has ended.
    private Thread? _reader;
    private IntPtr _display;
    private int _opcode;
    // Set at the end: the reader wakes from its pause at once rather than finish it.
    private readonly ManualResetEventSlim _stopping = new();
    private int _presses;

    // Connecting and starting the reader happen on a pool thread: a thread's start alone keeps its
    // starter waiting for the scheduler, and the first frame need not wait for that.
    private RawPointerPresses() => _connecting = Task.Run(ConnectAndStartReader);

    /// <summary>
    /// A counter on the X server the window is on, or null where there is none to ask. It connects
    /// in the background, so the first frame does not wait for the server's answers; no press can
    /// come before that frame is shown.
    /// </summary>
    public static RawPointerPresses? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return new RawPointerPresses();
    }

    /// <summary>Left-button presses seen since the last call.</summary>
    public int Take() => Interlocked.Exchange(ref _presses, 0);

    public void Dispose()
    {
        _stopping.Set();
        // What does not end in time is left to the process's end, still in use.
        if (!_connecting.Wait(EndWait)) return;
        if (_reader != null)
        {
            if (!_reader.Join(EndWait)) return;
            XCloseDisplay(_display);
        }
        _stopping.Dispose();
    }

    private void ConnectAndStartReader()
    {
        if (!Connect()) return;
        _reader = new Thread(Read) { IsBackground = true, Name = "Raw pointer presses" };
        _reader.Start();
    }

    /// <summary>Opens the reader's own connection and asks it for the raw presses; false (and no connection) where that cannot be had.</summary>
    private bool Connect()
    {
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            if (!SelectRawPresses(display, out int opcode))
            {
                XCloseDisplay(display);
                return false;
            }
            _opcode = opcode;
            _display = display;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    private static bool SelectRawPresses(IntPtr display, out int opcode)
    {
        opcode = 0;
        if (!XQueryExtension(display, "XInputExtension", out opcode, out _, out _)) return false;
        // Raw events from the master pointer: one for each press, whatever device made it.
        int major = 2, minor = 1;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        byte* bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        var mask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) return false;
        XFlush(display);
        return true;
    }

    private void Read()
    {
        byte* xevent = stackalloc byte[EventSize];
        while (!_stopping.IsSet)
        {
            while (XPending(_display) > 0)
            {
                XNextEvent(_display, xevent);
                if (IsLeftPress(xevent)) Interlocked.Increment(ref _presses);
            }
            // The server's events wait in the connection; a frame is 8 ms or more, so this is often enough.
            _stopping.Wait(ReadPause);
        }
    }

    private bool IsLeftPress(byte* xevent)
    {
        if (*(int*)xevent != GenericEvent || *(int*)(xevent + CookieExtension) != _opcode) return false;
        if (*(int*)(xevent + CookieType) != RawButtonPress || !XGetEventData(_display, xevent)) return false;
        bool left = *(int*)(*(IntPtr*)(xevent + CookieData) + RawDetail) == LeftButton;
        XFreeEventData(_display, xevent);
        return left;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    private const string X11 = "libX11.so.6";
    private const string XInput = "libXi.so.6";

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* xevent);
    [DllImport(X11)] private static extern bool XGetEventData(IntPtr display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport(XInput)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(XInput)] private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}
