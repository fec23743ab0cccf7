using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibHost;

/// <summary>
/// Sleeps the frame thread until the window has an event, another thread posts work, or a time
/// comes. On X11 it waits on the display connection (the one the window's GL context uses) and
/// on an eventfd that <see cref="Wake"/> writes; it also sees, without taking them, the expose
/// and map events that mean the window's picture was lost. Elsewhere it sleeps in short slices.
/// </summary>
internal sealed unsafe class EventWaiter : IDisposable
{
    private const int Expose = 12, MapNotify = 19;
    private const short PollIn = 0x001;

    private readonly IntPtr _display;
    private readonly int _xfd = -1;
    private readonly int _wakeFd = -1;
    private static bool _sawExpose;

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd { public int fd; public short events; public short revents; }

    public EventWaiter()
    {
        try
        {
            _display = glXGetCurrentDisplay();
            if (_display != IntPtr.Zero) _xfd = XConnectionNumber(_display);
            _wakeFd = eventfd(0, 0x800 | 0x80000); // EFD_NONBLOCK | EFD_CLOEXEC
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _xfd = -1;
        }
        if (_xfd < 0 || _wakeFd < 0)
        {
            if (_wakeFd >= 0) close(_wakeFd);
            _wakeFd = -1;
            _xfd = -1;
        }
    }

    /// <summary>True when the waits are real (X11); false means the host sleeps in slices.</summary>
    public bool CanWait => _xfd >= 0;

    /// <summary>Wakes a wait in progress; safe from any thread.</summary>
    public void Wake()
    {
        if (_wakeFd < 0) return;
        ulong one = 1;
        write(_wakeFd, &one, 8);
    }

    /// <summary>True when the window server told the window its picture was lost (exposed or mapped
    /// again) since the last call. The events stay queued for the window library.</summary>
    public bool TakeExposed()
    {
        if (_xfd < 0) return false;
        _sawExpose = false;
        XEvent ev;
        XCheckIfEvent(_display, &ev, &Peek, IntPtr.Zero);
        return _sawExpose;
    }

    /// <summary>Waits until an event, a wake-up or <paramref name="seconds"/> passed.</summary>
    public void Wait(double seconds, Func<bool> stop)
    {
        if (seconds <= 0) return;
        if (_xfd < 0)
        {
            // No connection to wait on: short sleeps, leaving when work was posted.
            var until = Environment.TickCount64 + (long)(seconds * 1000);
            while (!stop())
            {
                var left = until - Environment.TickCount64;
                if (left <= 0) break;
                Thread.Sleep((int)Math.Min(left, 16));
            }
            return;
        }
        if (stop()) return;
        if (XPending(_display) > 0) return; // already read off the connection
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { fd = _xfd, events = PollIn };
        fds[1] = new PollFd { fd = _wakeFd, events = PollIn };
        int ms = (int)Math.Ceiling(Math.Min(seconds, 3600) * 1000);
        poll(fds, 2, ms);
        if ((fds[1].revents & PollIn) != 0)
        {
            ulong drained;
            read(_wakeFd, &drained, 8);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Peek(IntPtr display, XEvent* ev, IntPtr arg)
    {
        int type = ev->type;
        if (type is Expose or MapNotify) _sawExpose = true;
        return 0; // never "matches": nothing leaves the queue
    }

    public void Dispose()
    {
        if (_wakeFd >= 0) close(_wakeFd);
    }

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent { [FieldOffset(0)] public int type; }

    [DllImport("libGL.so.1")] private static extern IntPtr glXGetCurrentDisplay();
    [DllImport("libX11.so.6")] private static extern int XConnectionNumber(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCheckIfEvent(IntPtr display, XEvent* ev, delegate* unmanaged[Cdecl]<IntPtr, XEvent*, IntPtr, int> predicate, IntPtr arg);
    [DllImport("libc", SetLastError = true)] private static extern int poll(PollFd* fds, ulong nfds, int timeout);
    [DllImport("libc", SetLastError = true)] private static extern int eventfd(uint initval, int flags);
    [DllImport("libc")] private static extern nint read(int fd, void* buf, nint count);
    [DllImport("libc")] private static extern nint write(int fd, void* buf, nint count);
    [DllImport("libc")] private static extern int close(int fd);
}
