namespace Tunova.EndToEnd.Tests;

/// <summary>A fact that runs the game in a window under xvfb-run; skipped with the reason when xvfb-run is not installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, "xvfb-run"))))
        {
            Skip = "xvfb-run was not found on PATH; install the Debian packages xvfb and xauth (.ci/run does) to run the window tests";
        }
    }
}
