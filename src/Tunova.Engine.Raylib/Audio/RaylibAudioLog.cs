using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tunova.Engine.Raylib.Audio;

/// <summary>
/// Catches the lines raylib logs while the audio device opens: raylib has no call that tells the backend it chose,
/// only these lines. raylib has one log callback for the process, and the window may be opening on another thread
/// meanwhile, so the callback stays the engine log's and only the lines of the opening thread are caught.
/// </summary>
internal static class RaylibAudioLog
{
    [ThreadStatic]
    private static List<(TraceLogLevel Level, string Text)>? lines;

    public static unsafe List<(TraceLogLevel Level, string Text)> Capture(Action action)
    {
        var captured = new List<(TraceLogLevel, string)>();
        lines = captured;
        SetTraceLogCallback(&RaylibLog.Write);
        try
        {
            action();
        }
        finally
        {
            lines = null;
        }
        return captured;
    }

    /// <summary>Keeps a line logged on a thread that is capturing; false elsewhere.</summary>
    public static bool TryCollect(TraceLogLevel level, string text)
    {
        if (lines is not { } captured)
        {
            return false;
        }
        captured.Add((level, text));
        return true;
    }
}
