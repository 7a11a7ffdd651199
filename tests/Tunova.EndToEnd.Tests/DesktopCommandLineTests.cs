/*
 * Parses command lines in-process and checks the options, the refusal messages and the layering of
 * settings. Parse turns arguments into options, Load combines those with a folder's settings file
 * and the environment, and ReadBuildSettings binds the result to the build settings. Binding needs
 * a current game, which the services field sets up before each test.
 */
using Tunova.Desktop;

namespace Tunova.EndToEnd.Tests;

/// <summary>The executable's command line and the settings it reads, in-process.</summary>
public sealed class DesktopCommandLineTests
{
    // The settings binder reads the static BuildSettings.Current too, which lives in a game.
    private readonly GameServices services = new GameServices().Use();

    [Fact]
    public void EveryOptionIsRead()
    {
        var options = DesktopOptions.Parse([
            "--server", "http://127.0.0.1:5080", "--data-dir", "/tmp/tunova-x", "--window", "720x1280",
            "--screenshot", "shot.png", "--screenshot-after", "2.5", "--exit-after", "4",
            "--autoplay", "12", "--difficulty", "2", "--BuildSettings:PolicyUrl=policy",
        ]);

        // The address comes back with a trailing slash that the argument lacked, and the data
        // folder below as a full path.
        Assert.Equal("http://127.0.0.1:5080/", options.ServerUrl);
        Assert.Equal(Path.GetFullPath("/tmp/tunova-x"), options.DataDir);
        Assert.Equal((720, 1280), options.Window);
        Assert.Equal("shot.png", options.ScreenshotPath);
        Assert.Equal(2.5, options.ScreenshotAfter);
        Assert.Equal(4, options.ExitAfter);
        Assert.Equal(12, options.AutoplayTrackId);
        Assert.Equal(2, options.Difficulty);
        // A configuration override is kept whole, exactly as typed, for the settings loader to
        // apply later.
        Assert.Equal(["--BuildSettings:PolicyUrl=policy"], options.Settings);
        Assert.False(options.Gallery);
        Assert.True(DesktopOptions.Parse(["--gallery"]).Gallery);
        Assert.True(options.PlaysItself);
        // Both options fill the same track ID; only PlaysItself tells them apart, true for
        // --autoplay and false for --play.
        Assert.Equal((12L, false), (DesktopOptions.Parse(["--play", "12"]).AutoplayTrackId, DesktopOptions.Parse(["--play", "12"]).PlaysItself));
    }

    /// <summary>
    /// Each case pairs a bad value with a fragment of its message. A window of 100x100 is well
    /// formed and still refused, 0 is no track ID, and 3 is just past the highest difficulty. The
    /// value -4 is taken as the value of --play despite its dash, so the message is about the track
    /// ID.
    /// </summary>
    [Theory]
    [InlineData("--server", "ftp://host/", "http or https")]
    [InlineData("--server", "not an address", "http or https")]
    [InlineData("--window", "540", "like 540x960")]
    [InlineData("--window", "100x100", "like 540x960")]
    [InlineData("--exit-after", "-1", "number of seconds")]
    [InlineData("--autoplay", "0", "track ID")]
    [InlineData("--autoplay", "x", "track ID")]
    [InlineData("--play", "-4", "--play takes a track ID")]
    [InlineData("--difficulty", "3", "0 (easy), 1 (normal) or 2 (hard)")]
    [InlineData("--data-dir", "", "needs a folder")]
    [InlineData("--colour", "red", "unknown option")]
    public void ABadValueIsRefusedWithAMessage(string option, string value, string message)
    {
        var error = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse([option, value]));

        Assert.Contains(message, error.Message);
    }

    /// <summary>
    /// The option is the last argument, so there is nothing after it to take as its value.
    /// </summary>
    [Fact]
    public void AnOptionWithoutItsValueIsRefused() =>
        Assert.Contains("needs a value", Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(["--screenshot"])).Message);

    [Fact]
    public void TheEnvironmentOverridesTheFileAndTheCommandLineOverridesBoth()
    {
        // The settings overlap in steps: the policy is set only in the file, the forum also in the
        // environment, and the mail in all three places. Each expected value therefore names the
        // source that has to win.
        var folder = Directory.CreateTempSubdirectory("tunova-settings-").FullName;
        File.WriteAllText(Path.Combine(folder, DesktopSettings.FILE_NAME),
            """{"BuildSettings": {"PolicyUrl": "file-policy", "ForumUrl": "file-forum", "SupportMail": "file-mail", "DevelopmentBuild": true}}""");
        // The TUNOVA_ prefix selects the variable and the double underscore stands for the colon
        // between section and key. Variables belong to the whole process, so the finally block
        // removes them by setting null, even when a check fails.
        Environment.SetEnvironmentVariable("TUNOVA_BuildSettings__ForumUrl", "environment-forum");
        Environment.SetEnvironmentVariable("TUNOVA_BuildSettings__SupportMail", "environment-mail");
        try
        {
            var options = DesktopOptions.Parse(["--BuildSettings:SupportMail=command-line-mail"]);

            var settings = DesktopSettings.ReadBuildSettings(DesktopSettings.Load(options, folder));

            Assert.Equal("file-policy", settings.PolicyUrl);
            Assert.Equal("environment-forum", settings.ForumUrl);
            Assert.Equal("command-line-mail", settings.SupportMail);
            Assert.True(settings.DevelopmentBuild);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TUNOVA_BuildSettings__ForumUrl", null);
            Environment.SetEnvironmentVariable("TUNOVA_BuildSettings__SupportMail", null);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheShippedSettingsFillEveryBuildSetting()
    {
        // Reads the file in the source tree with default options, so no command line value can
        // fill a gap. A TUNOVA_ variable set on the machine would still override the file.
        var settings = DesktopSettings.ReadBuildSettings(DesktopSettings.Load(new DesktopOptions(), Path.Combine(Repository.Root, "src", "Tunova.Desktop")));

        // The forum is optional: a build without one offers none, rather than a page that does not exist.
        Assert.Equal("", settings.ForumUrl);
        // Reflection brings a newly added string setting under this check without a change here.
        // Settings of other types are not looked at.
        foreach (var property in typeof(BuildSettings).GetProperties().Where(p => p.PropertyType == typeof(string) && p.Name != nameof(BuildSettings.ForumUrl)))
        {
            Assert.False(string.IsNullOrEmpty((string?)property.GetValue(settings)), $"{property.Name} has no value in appsettings.json");
        }
        // Only the shape of these values is checked, so a truncated one fails while a wrong one of
        // the right form passes.
        Assert.Equal(72, settings.GoogleWebClientId.Length);
        Assert.Matches("^[0-9]{7}$", settings.AdGameId);
        Assert.Matches("^[0-9a-f]{32}$", settings.AnalyticsKey);
        Assert.Matches("^[0-9a-f]{32}$", settings.AnalyticsTestKey);
    }
}
