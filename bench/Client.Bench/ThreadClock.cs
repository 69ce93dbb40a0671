using System.Runtime.InteropServices;

namespace Client.Bench;

/// <summary>The calling thread's processor time: unlike the wall clock, it does not grow while the thread waits for a core.</summary>
internal static class ThreadClock
{
    private const int ThreadProcessorClock = 3;

    public static double ProcessorMilliseconds()
    {
        if (NativeMethods.clock_gettime(ThreadProcessorClock, out var time) != 0)
        {
            throw new InvalidOperationException("the thread's processor clock cannot be read");
        }

        return (time.Seconds * 1e3) + (time.Nanoseconds / 1e6);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private static class NativeMethods
    {
        [DllImport("libc", EntryPoint = "clock_gettime")]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int clock_gettime(int clock, out TimeSpec time);
    }
}
