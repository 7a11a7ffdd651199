using System.Globalization;

namespace Tunova.UI;

/// <summary>The countdown to a ranking period's end, as every ranking view shows it.</summary>
public static class RemainTimeText
{
    /// <summary>"dd.hh:mm:ss" while <paramref name="seconds"/> is above 0, else empty.</summary>
    public static string Format(double seconds) =>
        seconds > 0 ? TimeSpan.FromSeconds(Math.Floor(seconds)).ToString(@"dd\.hh\:mm\:ss", CultureInfo.InvariantCulture) : "";

    /// <summary>The countdown saying what it counts down to, "Resets in 7d 03:02:17"; empty once it ran out.</summary>
    public static string Labelled(double seconds)
    {
        if (seconds <= 0)
        {
            return "";
        }
        var left = TimeSpan.FromSeconds(Math.Floor(seconds));
        return TrackText.Format("ranking.resetIn", (int)left.TotalDays, left.Hours, left.Minutes, left.Seconds);
    }
}
