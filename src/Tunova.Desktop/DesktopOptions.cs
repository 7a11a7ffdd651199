using System.Globalization;

namespace Tunova.Desktop;

/// <summary>The command line of the desktop executable.</summary>
public sealed record DesktopOptions
{
    public const string USAGE = "usage: Tunova.Desktop [--window WxH] [--screenshot FILE] [--screenshot-after SECONDS] [--exit-after SECONDS]";

    /// <summary>Window size in pixels; null for the engine's default.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>Where to write a screenshot, or null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds of frame time after which the screenshot is taken.</summary>
    public double ScreenshotAfter { get; init; } = 1;

    /// <summary>Seconds of frame time after which the game quits, or null to run until closed.</summary>
    public double? ExitAfter { get; init; }

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the player on a bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value");
            options = name switch
            {
                "--window" => options with { Window = ParseSize(Value()) },
                "--screenshot" => options with { ScreenshotPath = Value() },
                "--screenshot-after" => options with { ScreenshotAfter = ParseSeconds(name, Value()) },
                "--exit-after" => options with { ExitAfter = ParseSeconds(name, Value()) },
                _ => throw new ArgumentException($"unknown option \"{name}\""),
            };
        }
        return options;
    }

    private static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 160 and <= 16384 && h is >= 160 and <= 16384)
        {
            return (w, h);
        }
        throw new ArgumentException($"--window takes a size like 540x960, not \"{text}\"");
    }

    private static double ParseSeconds(string name, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)
            ? s
            : throw new ArgumentException($"{name} takes a number of seconds, not \"{text}\"");
}
