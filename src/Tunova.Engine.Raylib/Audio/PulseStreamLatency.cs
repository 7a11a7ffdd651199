using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tunova.Engine.Raylib.Audio;

/// <summary>
/// The latency PulseAudio reports for this process's playback stream: the audio waiting in the server's buffer for the
/// stream plus the sink's own latency. raylib keeps its stream to itself, so the server is asked about this process's
/// stream by introspection, a few times a second, on a thread and a connection of its own; the reading moves with the
/// server's buffering, which grows after an under-run on a busy machine.
/// </summary>
internal sealed unsafe class PulseStreamLatency : IDisposable
{
    private const string LIBRARY = "libpulse.so.0";
    private const int CONTEXT_READY = 4;
    private const int CONTEXT_FAILED = 5;
    private const int CONTEXT_TERMINATED = 6;
    private const int OPERATION_RUNNING = 0;
    private const int READ_MILLISECONDS = 250;
    private const long MAX_PLAUSIBLE_USEC = 500_000;

    // Offsets in pa_sink_input_info, stable since the structure was last extended (libpulse 1.0).
    private const int BUFFER_USEC_OFFSET = 304;
    private const int SINK_USEC_OFFSET = 312;
    private const int PROPLIST_OFFSET = 344;

    private readonly Thread thread;
    private readonly string processId = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
    private volatile bool stopping;
    // The server's buffer drains between the writes that refill it: what a sample waits there on average is the mean
    // reading of the last four seconds.
    private readonly long[] recent = new long[4000 / READ_MILLISECONDS];
    private int count;
    // Microseconds, −1 until this process's stream was found.
    private long latencyUsec = -1;
    private long seenBuffer;
    private long seenSink;
    private bool seen;

    private PulseStreamLatency()
    {
        thread = new Thread(Run) { IsBackground = true, Name = "pulse latency" };
        thread.Start();
    }

    /// <summary>The stream's latency, seconds, or null while it is not known.</summary>
    public double? Seconds
    {
        get
        {
            var latency = Interlocked.Read(ref latencyUsec);
            return latency < 0 ? null : latency / 1e6;
        }
    }

    /// <summary>A reader of the PulseAudio server raylib plays to (the one "PULSE_SERVER" names, or the default), or null without libpulse.</summary>
    public static PulseStreamLatency? TryStart() =>
        OperatingSystem.IsLinux() && NativeLibrary.TryLoad(LIBRARY, out _) ? new PulseStreamLatency() : null;

    public void Dispose()
    {
        stopping = true;
        thread.Join();
    }

    private void Run()
    {
        var self = GCHandle.Alloc(this);
        var loop = pa_mainloop_new();
        var context = pa_context_new(pa_mainloop_get_api(loop), "Tunova output latency");
        try
        {
            if (pa_context_connect(context, null, 0, IntPtr.Zero) < 0 || !WaitReady(loop, context))
            {
                return;
            }
            while (!stopping)
            {
                seen = false;
                var operation = pa_context_get_sink_input_info_list(context, &OnSinkInput, GCHandle.ToIntPtr(self));
                if (operation == IntPtr.Zero)
                {
                    return;
                }
                while (!stopping && pa_operation_get_state(operation) == OPERATION_RUNNING)
                {
                    pa_mainloop_iterate(loop, 0, null);
                    Thread.Sleep(1);
                }
                pa_operation_unref(operation);
                // A sink that was idle reports its idle latency (seconds) until it takes the stream's: not yet the stream's.
                if (seen && seenBuffer + seenSink < MAX_PLAUSIBLE_USEC)
                {
                    var reading = seenBuffer + seenSink;
                    if (count > 0 && seenBuffer > 0 && reading * 2 < recent.Take(Math.Min(count, recent.Length)).Min())
                    {
                        // The sink took a much shorter latency (a new stream's): what it reported before is gone. An
                        // empty buffer is the stream running dry, not a new latency.
                        count = 0;
                    }
                    recent[count++ % recent.Length] = reading;
                    Interlocked.Exchange(ref latencyUsec, (long)recent.Take(Math.Min(count, recent.Length)).Average());
                }
                Thread.Sleep(READ_MILLISECONDS);
            }
        }
        finally
        {
            pa_context_disconnect(context);
            pa_context_unref(context);
            pa_mainloop_free(loop);
            self.Free();
        }
    }

    private bool WaitReady(IntPtr loop, IntPtr context)
    {
        for (var i = 0; i < 2000 && !stopping; i++)
        {
            var state = pa_context_get_state(context);
            if (state == CONTEXT_READY)
            {
                return true;
            }
            if (state is CONTEXT_FAILED or CONTEXT_TERMINATED)
            {
                return false;
            }
            pa_mainloop_iterate(loop, 0, null);
            Thread.Sleep(1);
        }
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnSinkInput(IntPtr context, byte* info, int eol, IntPtr user)
    {
        if (eol != 0 || info == null || GCHandle.FromIntPtr(user).Target is not PulseStreamLatency self)
        {
            return;
        }
        var properties = *(IntPtr*)(info + PROPLIST_OFFSET);
        if (Marshal.PtrToStringUTF8(pa_proplist_gets(properties, "application.process.id")) != self.processId)
        {
            return;
        }
        self.seenBuffer = (long)*(ulong*)(info + BUFFER_USEC_OFFSET);
        self.seenSink = (long)*(ulong*)(info + SINK_USEC_OFFSET);
        self.seen = true;
    }

    [DllImport(LIBRARY)]
    private static extern IntPtr pa_mainloop_new();

    [DllImport(LIBRARY)]
    private static extern IntPtr pa_mainloop_get_api(IntPtr loop);

    [DllImport(LIBRARY)]
    private static extern int pa_mainloop_iterate(IntPtr loop, int block, int* result);

    [DllImport(LIBRARY)]
    private static extern void pa_mainloop_free(IntPtr loop);

    [DllImport(LIBRARY)]
    private static extern IntPtr pa_context_new(IntPtr api, string name);

    [DllImport(LIBRARY)]
    private static extern int pa_context_connect(IntPtr context, string? server, int flags, IntPtr spawnApi);

    [DllImport(LIBRARY)]
    private static extern int pa_context_get_state(IntPtr context);

    [DllImport(LIBRARY)]
    private static extern void pa_context_disconnect(IntPtr context);

    [DllImport(LIBRARY)]
    private static extern void pa_context_unref(IntPtr context);

    [DllImport(LIBRARY)]
    private static extern IntPtr pa_context_get_sink_input_info_list(IntPtr context, delegate* unmanaged[Cdecl]<IntPtr, byte*, int, IntPtr, void> callback, IntPtr user);

    [DllImport(LIBRARY)]
    private static extern int pa_operation_get_state(IntPtr operation);

    [DllImport(LIBRARY)]
    private static extern void pa_operation_unref(IntPtr operation);

    [DllImport(LIBRARY)]
    private static extern IntPtr pa_proplist_gets(IntPtr proplist, string key);
}
