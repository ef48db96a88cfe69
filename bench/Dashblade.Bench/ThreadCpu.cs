using System.Runtime.InteropServices;

namespace Dashblade.Bench;

/// <summary>CPU time of the calling thread (Linux), which other programs on a busy machine do not inflate;
/// NaN where it is not available.</summary>
static class ThreadCpu
{
    [StructLayout(LayoutKind.Sequential)]
    struct TimeValue { public long sec, nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeValue t);

    const int ClockThreadCpuTime = 3;

    public static double Seconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        try { return ClockGetTime(ClockThreadCpuTime, out var t) == 0 ? t.sec + t.nsec * 1e-9 : double.NaN; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return double.NaN; }
    }
}
