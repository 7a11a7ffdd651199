using System.Runtime.InteropServices;

namespace Tunova.Server.Music;

/// <summary>
/// Puts the calling thread at the lowest priority the system gives without privileges, so that charting never takes
/// the processor from request threads. On Linux a thread's priority setting is not passed on, so its nice value is
/// raised to 19 directly.
/// </summary>
internal static partial class LowPriority
{
    private const int PRIO_PROCESS = 0;
    private const int LOWEST_NICE = 19;

    public static void Apply(ILogger logger)
    {
        Thread.CurrentThread.Priority = ThreadPriority.Lowest;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            if (SetPriority(PRIO_PROCESS, GetThreadId(), LOWEST_NICE) != 0)
                logger.LogWarning("The music worker's priority could not be lowered (error {Error})", Marshal.GetLastPInvokeError());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            logger.LogWarning("The music worker's priority could not be lowered: {Reason}", e.Message);
        }
    }

    [LibraryImport("libc", EntryPoint = "setpriority", SetLastError = true)]
    private static partial int SetPriority(int which, int who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}
