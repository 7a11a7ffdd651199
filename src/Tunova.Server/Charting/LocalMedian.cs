namespace Tunova.Server.Charting;

/// <summary>
/// The median of a series over a window around each position, asked for in ascending positions: the window's values
/// are kept sorted and slid one step at a time, so a whole song's envelope costs a few milliseconds.
/// </summary>
public sealed class LocalMedian(IReadOnlyList<float> values, int span)
{
    private readonly List<float> sorted = [];
    private int from;
    private int to;

    /// <summary>The median of the values from <paramref name="position"/> − span to + span (cut at the ends); positions never go back.</summary>
    public float At(int position)
    {
        var wantFrom = Math.Max(0, position - span);
        var wantTo = Math.Min(values.Count, position + span + 1);
        if (wantFrom < from)
        {
            throw new ArgumentOutOfRangeException(nameof(position), position, "Positions must ascend.");
        }

        while (to < wantTo)
        {
            var value = values[to++];
            var index = sorted.BinarySearch(value);
            sorted.Insert(index < 0 ? ~index : index, value);
        }

        while (from < wantFrom)
        {
            sorted.RemoveAt(sorted.BinarySearch(values[from++]));
        }

        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }
}
