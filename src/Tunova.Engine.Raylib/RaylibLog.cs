/*
 * Receives raylib's trace messages as a native callback, formats each one, offers it to the audio
 * log first, and passes on what is not collected there to the engine log by level.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tunova.Engine.Raylib;

/// <summary>Sends raylib's own log lines to the engine log, but for those the audio device's opening keeps.</summary>
internal static unsafe class RaylibLog
{
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void Write(int level, sbyte* text, sbyte* args)
    {
        var line = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
        if (Audio.RaylibAudioLog.TryCollect((TraceLogLevel)level, line))
        {
            return;
        }
        // Levels without a case here, such as Debug and Trace, are dropped.
        switch ((TraceLogLevel)level)
        {
            case TraceLogLevel.Error or TraceLogLevel.Fatal:
                Log.Error("raylib: {Line}", line);
                break;
            case TraceLogLevel.Warning:
                Log.Warning("raylib: {Line}", line);
                break;
            case TraceLogLevel.Info:
                Log.Info("raylib: {Line}", line);
                break;
        }
    }
}
