using Tunova.Analytics;
using Tunova.Engine;

namespace Tunova.Scenes;

/// <summary>Analytics from the play and its guides; a client that is not ready is logged and skipped, never stops a play.</summary>
internal static class PlayAnalytics
{
    public static void Send(AmplitudeEvent amplitudeEvent) => Try(() => AmplitudeManager.Send(amplitudeEvent));

    public static void Try(Action send)
    {
        try
        {
            send();
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("analytics skipped: {Error}", e.Message);
        }
    }
}
