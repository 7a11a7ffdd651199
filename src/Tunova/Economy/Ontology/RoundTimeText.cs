using System.Globalization;

namespace Tunova.UI;

/// <summary>The time left in a challenge round as its popups show it: whole hours, then minutes and seconds.</summary>
public static class RoundTimeText
{
    public static string Format(double seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return string.Format(CultureInfo.InvariantCulture, @"{0}:{1:mm\:ss}", (int)span.TotalHours, span);
    }
}
