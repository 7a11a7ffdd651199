using System.Globalization;

namespace Tunova.Desktop;

/// <summary>The command line of the desktop executable.</summary>
public sealed record DesktopOptions
{
    public const string USAGE =
        "usage: Tunova.Desktop [--server URL] [--data-dir DIR] [--window WxH] [--screenshot FILE] [--screenshot-after SECONDS]"
        + " [--exit-after SECONDS] [--autoplay TRACK_ID | --play TRACK_ID [--difficulty N]] [--gallery] [--fps N] [--input-trace] [--frame-times FILE] [--Section:Key=value ...]";

    /// <summary>A running service to use instead of the embedded one; null starts the embedded service.</summary>
    public string? ServerUrl { get; init; }

    /// <summary>The folder of preferences, file cache, analytics, log and the embedded service; null for the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Window size in pixels; null for the engine's default.</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>Where to write a screenshot, or null for none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds of frame time after which the screenshot is taken.</summary>
    public double ScreenshotAfter { get; init; } = 1;

    /// <summary>Seconds of frame time after which the game quits, or null to run until closed.</summary>
    public double? ExitAfter { get; init; }

    /// <summary>Opens the engine's gallery of view kinds instead of the game.</summary>
    public bool Gallery { get; init; }

    /// <summary>The track played straight after start-up, or null for a normal start.</summary>
    public long? AutoplayTrackId { get; init; }

    /// <summary>The track of <see cref="AutoplayTrackId"/> plays by itself and sends nothing; false when the player plays it (--play).</summary>
    public bool PlaysItself { get; init; }

    /// <summary>The difficulty of the autoplay: 0 easy, 1 normal, 2 hard.</summary>
    public int Difficulty { get; init; } = 1;

    /// <summary>Frames drawn a second at most, below what the game asks for; null for no cap.</summary>
    public int? FrameRateCap { get; init; }

    /// <summary>Writes every key and mouse-button change the window saw, with its time, to standard output at exit.</summary>
    public bool InputTrace { get; init; }

    /// <summary>Where to write every frame's start, length and screen at exit (a CSV file), or null for nowhere.</summary>
    public string? FrameTimesPath { get; init; }

    /// <summary>Settings given as "--Section:Key=value", handed to the configuration over appsettings.json and the environment.</summary>
    public IReadOnlyList<string> Settings { get; init; } = [];

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the player on a bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        var settings = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value");
            if (name.StartsWith("--", StringComparison.Ordinal) && name.Contains('=', StringComparison.Ordinal))
            {
                settings.Add(name);
                continue;
            }
            options = name switch
            {
                "--server" => options with { ServerUrl = ParseUrl(Value()) },
                "--data-dir" => options with { DataDir = ParseFolder(Value()) },
                "--window" => options with { Window = ParseSize(Value()) },
                "--screenshot" => options with { ScreenshotPath = Value() },
                "--screenshot-after" => options with { ScreenshotAfter = ParseSeconds(name, Value()) },
                "--exit-after" => options with { ExitAfter = ParseSeconds(name, Value()) },
                "--gallery" => options with { Gallery = true },
                "--fps" => options with { FrameRateCap = ParseFrameRate(Value()) },
                "--input-trace" => options with { InputTrace = true },
                "--frame-times" => options with { FrameTimesPath = Path.GetFullPath(Value()) },
                "--autoplay" => options with { AutoplayTrackId = ParseTrack(name, Value()), PlaysItself = true },
                "--play" => options with { AutoplayTrackId = ParseTrack(name, Value()), PlaysItself = false },
                "--difficulty" => options with { Difficulty = ParseDifficulty(Value()) },
                _ => throw new ArgumentException($"unknown option \"{name}\""),
            };
        }
        return options with { Settings = settings };
    }

    private static string ParseUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            ? uri.AbsoluteUri.TrimEnd('/') + "/"
            : throw new ArgumentException($"--server takes an http or https address, not \"{text}\"");

    private static string ParseFolder(string text) =>
        text.Length > 0 ? Path.GetFullPath(text) : throw new ArgumentException("--data-dir needs a folder");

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

    private static long ParseTrack(string name, string text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0
            ? id
            : throw new ArgumentException($"{name} takes a track ID, not \"{text}\"");

    private static int ParseFrameRate(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) && fps is >= 1 and <= 1000
            ? fps
            : throw new ArgumentException($"--fps takes a number of frames a second from 1 to 1000, not \"{text}\"");

    private static int ParseDifficulty(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 0 and <= 2
            ? n
            : throw new ArgumentException($"--difficulty takes 0 (easy), 1 (normal) or 2 (hard), not \"{text}\"");
}
