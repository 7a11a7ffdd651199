using System.Globalization;
using System.Text;

namespace Tunova.Server.Demo.Charts;

/// <summary>
/// Writes a chart as the game's pattern file: a JSON array of elements with "room" and
/// "note" {"seconds", "durationSeconds"}; tempo markers carry "trigger" 255 and the tempo.
/// Numbers are written in the invariant culture so files are the same on every machine.
/// </summary>
public static class ChartWriter
{
    public const int TEMPO_TRIGGER = 255;

    public static void Write(Stream destination, Chart chart)
    {
        var json = new StringBuilder("[\n");
        var first = true;
        foreach (var tempo in chart.Tempo)
        {
            Element(json, ref first, 0, tempo.Seconds, 0);
            json.Append(",\"trigger\":").Append(TEMPO_TRIGGER)
                .Append(",\"triggerParameter\":").Append(Number(tempo.Bpm)).Append('}');
        }
        foreach (var note in chart.Notes)
        {
            Element(json, ref first, note.Lane, note.Seconds, note.DurationSeconds);
            json.Append('}');
        }
        json.Append("\n]\n");
        destination.Write(Encoding.UTF8.GetBytes(json.ToString()));
    }

    private static void Element(StringBuilder json, ref bool first, int lane, double seconds, double duration)
    {
        if (!first)
        {
            json.Append(",\n");
        }
        first = false;
        json.Append("{\"room\":").Append(lane)
            .Append(",\"note\":{\"seconds\":").Append(Number(seconds))
            .Append(",\"durationSeconds\":").Append(Number(duration)).Append('}');
    }

    private static string Number(double value) => Math.Round(value, 4).ToString("0.####", CultureInfo.InvariantCulture);
}
