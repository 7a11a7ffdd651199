using Tunova.Engine.Graphics;

namespace Tunova.EndToEnd.Tests;

/// <summary>The desktop executable started as a player starts it: embedded service, window, first screens.</summary>
public sealed class DesktopStartTests
{
    [WindowFact]
    public void AFreshStartRunsTheServiceShowsTheFirstScreenAndExitsCleanly()
    {
        using var run = new DesktopRun();

        run.Run("--window", "540x960", "--screenshot", run.Screenshot, "--screenshot-after", "4", "--exit-after", "6");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; the game wrote:\n{run.Output}");
        var log = run.LogFile;
        Assert.Contains("Embedded service started at http://127.0.0.1:", log);
        Assert.Contains("First screen scene/loading loaded", log);
        Assert.Contains("Embedded service stopped", log);
        AssertDrawn(run.Screenshot);
    }

    [WindowFact]
    public void AutoplaySignsInAnonymouslyAndStartsThePlay()
    {
        using var run = new DesktopRun();

        // Track 7 of the demo catalogue is free and its easy chart opens at level 1, so a new player may play it. The
        // window opens while the service makes the demo catalogue, and frame time counts from the window: the play
        // starts only once the catalogue is made, which takes a while on a busy machine.
        run.Run("--autoplay", "7", "--difficulty", "0", "--screenshot", run.Screenshot, "--screenshot-after", "28", "--exit-after", "30");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; the game wrote:\n{run.Output}");
        var log = run.LogFile;
        Assert.Contains("First screen scene/autoplay loaded", log);
        Assert.Contains("LOGIN_GET_TOKEN : succeed to get token.", log);
        Assert.Contains("autoplay: track 7, difficulty 0", log);
        Assert.Contains("GET /files/tracks/rainy-window/easy.json answered 200", log);
        Assert.Contains("POST /api/play/request answered 200", log);
        var token = StoredToken(run.DataDir);
        Assert.False(string.IsNullOrEmpty(token), "no access token was kept");
        Assert.DoesNotContain(token, log + run.Output);
        AssertDrawn(run.Screenshot);
    }

    private static string? StoredToken(string dataDir)
    {
        using var preferences = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "preferences.json")));
        return preferences.RootElement.GetProperty("string").GetProperty("Token").GetString();
    }

    // Not blank: a decodable picture of the window with more than a handful of colours in it.
    private static void AssertDrawn(string path)
    {
        Assert.True(File.Exists(path), "no screenshot was written");
        var image = ImageDecoder.TryDecode(File.ReadAllBytes(path), out var error);
        Assert.True(image is not null, error);
        var colours = new HashSet<int>();
        for (var i = 0; i + 3 < image.Pixels.Length; i += 4)
        {
            colours.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        }
        Assert.True(colours.Count > 16, $"the screenshot holds only {colours.Count} colours");
    }
}
