using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tunova.Engine.Raylib.Audio;

/// <summary>
/// Catches the lines raylib logs while the audio device opens: raylib has no call that tells the
/// backend it chose, only these lines. raylib's log goes back to its default afterwards.
/// </summary>
internal static unsafe class RaylibAudioLog
{
    private static List<(TraceLogLevel Level, string Text)>? lines;

    public static List<(TraceLogLevel Level, string Text)> Capture(Action action)
    {
        var captured = new List<(TraceLogLevel, string)>();
        lines = captured;
        SetTraceLogCallback(&Collect);
        try
        {
            action();
        }
        finally
        {
            SetTraceLogCallback((delegate* unmanaged[Cdecl]<int, sbyte*, sbyte*, void>)null);
            lines = null;
        }
        return captured;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Collect(int level, sbyte* text, sbyte* args)
    {
        lines?.Add(((TraceLogLevel)level, Logging.GetLogMessage(new IntPtr(text), new IntPtr(args))));
    }
}
