using System.Globalization;

namespace Tunova.UI;

/// <summary>The countdown to a ranking period's end, as every ranking view shows it.</summary>
public static class RemainTimeText
{
    /// <summary>"dd.hh:mm:ss" while <paramref name="seconds"/> is above 0, else empty.</summary>
    public static string Format(double seconds) =>
        seconds > 0 ? TimeSpan.FromSeconds(Math.Floor(seconds)).ToString(@"dd\.hh\:mm\:ss", CultureInfo.InvariantCulture) : "";
}
