using Microsoft.Extensions.Logging;
using Tunova.Analytics;
using Tunova.Engine;
using Tunova.Engine.Audio;
using Tunova.Engine.Preferences;
using Tunova.Login;
using Tunova.Scenes;
using Tunova.UI;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Desktop;

/// <summary>
/// Puts the game on a frame loop: the facade's statics (service address, file cache, audio, preferences), the screens
/// and the shell started on the first screen. The window, the service and the log are the caller's.
/// </summary>
public static class DesktopGame
{
    /// <param name="loop">The frame loop of the open window.</param>
    /// <param name="audio">The sound output.</param>
    /// <param name="preferences">The settings store of the data folder.</param>
    /// <param name="dataDir">The data folder: file cache and analytics go here.</param>
    /// <param name="serviceAddress">The service's base address, ending in "/"; the start-up screen waits for it while the embedded service starts.</param>
    /// <param name="options">The command line; an autoplay starts on its own start-up screen, and its plays play by themselves (for this run only: nothing is stored).</param>
    /// <param name="loggers">Where the game logs.</param>
    public static TunovaApp Start(FrameLoop loop, IAudioDevice audio, IPreferences preferences, string dataDir, Task<string> serviceAddress,
        DesktopOptions options, ILoggerFactory loggers)
    {
        WebLog.Logger = loggers.CreateLogger("Tunova.Web");
        ResourcePool.Logger = loggers.CreateLogger("Tunova.Resources");
        WebApiHost.ServiceStart = serviceAddress;
        WebApi.CacheRoot = dataDir;
        WebApiHelper.AudioDevice = audio;

        var first = SceneLoading.PATH;
        if (options.AutoplayTrackId is { } trackId)
        {
            StartupScreens.RegisterAutoplay(loop.Resources, trackId, options.Difficulty);
            first = SceneAutoplay.PATH;
        }
        LoginHelper.Preferences = preferences;
        StartupScreens.Register(loop.Resources);
        PlayScreens.Register(loop.Resources, audio, preferences, testModeForRun: options.AutoplayTrackId is not null && options.PlaysItself, paintSkinsAhead: true);
        CatalogueTemplates.Register(loop.Resources);
        EconomyTemplates.Register(loop.Resources);
        AccountTemplates.Register(loop.Resources);
        var app = TunovaApp.Create(loop, audio, preferences, new ServiceAnalytics(new JsonLinesAnalytics(dataDir)), loggers.CreateLogger("Tunova.Shell"), first);
        Indicator.AttachTo(app.MenuBar);
        loggers.CreateLogger("Tunova.Desktop").LogInformation("First screen {Path} loaded", app.SceneManager.CurrentPath);
        return app;
    }
}
