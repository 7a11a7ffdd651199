/*
 * Turns a metrics page into types and samples, failing the test at the first line that breaks the
 * format. Parse takes the text line by line: a line opening with a hash goes through the TYPE
 * pattern, and the rest must match the sample pattern, whose label block a third pattern then
 * splits into pairs.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tunova.Server.Tests.Support;

/// <summary>
/// A strict reader of the Prometheus text format (version 0.0.4): every line is a comment, a "# HELP" or "# TYPE"
/// line, or a sample "name{labels} value [timestamp]"; anything else fails the read.
/// </summary>
public static partial class PrometheusText
{
    public sealed record Sample(string Name, IReadOnlyDictionary<string, string> Labels, double Value);

    public sealed record Exposition(IReadOnlyDictionary<string, string> Types, IReadOnlyList<Sample> Samples);

    /// <summary>
    /// For a_total{code="200"} 3 the sample gets the name a_total, one label code with 200, and the
    /// value 3. Whether a sample has a TYPE line is not checked here.
    /// </summary>
    public static Exposition Parse(string text)
    {
        var types = new Dictionary<string, string>(StringComparer.Ordinal);
        var samples = new List<Sample>();
        foreach (var line in text.Split('\n'))
        {
            // The text after a final newline is empty, so blank lines must pass.
            if (line.Length == 0) continue;
            if (line.StartsWith('#'))
            {
                var type = TypeLine().Match(line);
                if (type.Success)
                {
                    Assert.True(types.TryAdd(type.Groups[1].Value, type.Groups[2].Value), $"a second TYPE for {type.Groups[1].Value}");
                    continue;
                }
                // Reached only when the TYPE pattern failed: HELP lines and free comments pass,
                // but a line that opens as TYPE is malformed.
                Assert.True(line.StartsWith("# HELP ", StringComparison.Ordinal) || !line.StartsWith("# TYPE", StringComparison.Ordinal), $"bad TYPE line: {line}");
                continue;
            }
            var sample = SampleLine().Match(line);
            Assert.True(sample.Success, $"not a sample line: {line}");
            var labels = new Dictionary<string, string>(StringComparer.Ordinal);
            // Values keep their backslash escapes as written, and a repeated label name keeps its
            // last value.
            foreach (Match label in Label().Matches(sample.Groups[2].Value)) labels[label.Groups[1].Value] = label.Groups[2].Value;
            var value = sample.Groups[3].Value switch
            {
                "+Inf" => double.PositiveInfinity,
                "-Inf" => double.NegativeInfinity,
                "NaN" => double.NaN,
                var number => double.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture),
            };
            samples.Add(new Sample(sample.Groups[1].Value, labels, value));
        }
        return new Exposition(types, samples);
    }

    [GeneratedRegex(@"^# TYPE ([a-zA-Z_:][a-zA-Z0-9_:]*) (counter|gauge|histogram|summary|untyped)$")]
    private static partial Regex TypeLine();

    /// <summary>
    /// Group 4, the timestamp, is matched but dropped.
    /// </summary>
    [GeneratedRegex(@"^([a-zA-Z_:][a-zA-Z0-9_:]*)(\{(?:[a-zA-Z_][a-zA-Z0-9_]*=""(?:[^""\\]|\\.)*"",?)*\})? (\S+)( -?\d+)?$")]
    private static partial Regex SampleLine();

    [GeneratedRegex(@"([a-zA-Z_][a-zA-Z0-9_]*)=""((?:[^""\\]|\\.)*)""")]
    private static partial Regex Label();
}
