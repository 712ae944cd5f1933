using System.Runtime.InteropServices;

namespace Velmora;

/// <summary>
/// CPU time spent by the calling thread, where the system can tell it (Linux); elsewhere null, and the
/// caller falls back to wall time. A frame's wall time in a window includes waiting for the display.
/// </summary>
static class ThreadCpu
{
    const int ClockThreadCpuTime = 3;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    static bool unavailable = !OperatingSystem.IsLinux();

    public static TimeSpan? Now()
    {
        if (unavailable) return null;
        try
        {
            if (ClockGetTime(ClockThreadCpuTime, out var t) == 0)
                return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        unavailable = true;
        return null;
    }
}
