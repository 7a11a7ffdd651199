using System.Runtime.InteropServices;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Tunova.AD;
using Tunova.Desktop.Gallery;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Preferences;
using Tunova.Engine.Raylib;
using Tunova.Engine.Raylib.Audio;
using Tunova.Engine.Reactive;
using Tunova.Server;
using Tunova.UI;

namespace Tunova.Desktop;

/// <summary>Entry point of the desktop game: settings and log, then the window and the game while the service starts beside them; the service stops last.</summary>
public static class Program
{
    public const string LOG_FILE = "tunova.log";

    public static async Task<int> Main(string[] args)
    {
        DesktopOptions options;
        IConfigurationRoot configuration;
        try
        {
            options = DesktopOptions.Parse(args);
            configuration = DesktopSettings.Load(options);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or FileNotFoundException or InvalidDataException)
        {
            Console.Error.WriteLine($"Tunova: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.USAGE);
            return 2;
        }

        var dataDir = options.DataDir ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tunova");
        Directory.CreateDirectory(dataDir);
        using var fileLog = new FileLoggerProvider(Path.Combine(dataDir, LOG_FILE));
        using var loggers = LoggerFactory.Create(logging => logging
            .AddConfiguration(configuration.GetSection("Logging"))
            .AddSimpleConsole(console => console.SingleLine = true)
            .AddProvider(fileLog));
        var logger = loggers.CreateLogger("Tunova.Desktop");
        var engineLogger = loggers.CreateLogger("Tunova.Engine");
        Log.Sink = (level, line) => engineLogger.Log(level, "{Line}", line);
        BuildSettings.Current = DesktopSettings.ReadBuildSettings(configuration);
        logger.LogInformation("Tunova {Version} starting; data folder {DataDir}", BuildSettings.Current.VersionName, dataDir);

        if (options.Gallery)
        {
            return RunGallery(options, logger);
        }

        // The window and the loading screen open at once while the embedded service starts beside them; the loading
        // screen asks for the configuration once it is up.
        Task<EmbeddedServer>? serverStart = null;
        Task<string> address;
        if (options.ServerUrl is { } url)
        {
            logger.LogInformation("Using the service at {Address}", url);
            address = Task.FromResult(url);
        }
        else
        {
            var serverDir = Path.Combine(dataDir, "server");
            serverStart = Task.Run(() => EmbeddedServer.StartAsync(serverDir, configure: builder =>
            {
                builder.Logging.ClearProviders();
                builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
                builder.Logging.AddProvider(fileLog);
            }));
            address = AddressOfAsync(serverStart, serverDir, logger);
        }

        try
        {
            var code = RunGame(options, dataDir, address, loggers, logger);
            // Reading the failure also marks it seen; it was logged when it happened.
            return address.Exception is null ? code : 1;
        }
        finally
        {
            // A service that failed to start was logged when it failed; one still starting is waited for, then stopped.
            if (serverStart is not null && await Task.WhenAny(serverStart) is { IsCompletedSuccessfully: true })
            {
                await (await serverStart).DisposeAsync();
                logger.LogInformation("Embedded service stopped");
            }
        }
    }

    private static async Task<string> AddressOfAsync(Task<EmbeddedServer> serverStart, string serverDir, ILogger logger)
    {
        try
        {
            var address = (await serverStart).BaseAddress.AbsoluteUri;
            logger.LogInformation("Embedded service started at {Address}", address);
            return address;
        }
        catch (Exception e)
        {
            logger.LogError(e, "The game service could not be started in {Folder}", serverDir);
            Console.Error.WriteLine($"Tunova: the game service could not start ({e.Message}). Check that {serverDir} is writable, or play on a running service with --server URL.");
            throw;
        }
    }

    private static int RunGame(DesktopOptions options, string dataDir, Task<string> address, ILoggerFactory loggers, ILogger logger)
    {
        var config = new EngineConfig();
        // Audio opens first: it borrows raylib's log while it opens, and the window then installs the game's log for raylib.
        using var audio = RaylibAudioDevice.OpenOrSilent(loggers.CreateLogger("Tunova.Audio"));
        if (OpenWindow(options, config, logger) is not { } backend)
        {
            return 1;
        }
        using (backend)
        {
            // While a house advert is shown it has the window's focus and keyboard, as an advert's own window would.
            HouseAds? houseAds = null;
            var loop = new FrameLoop(new AdFocusBackend(backend, () => houseAds?.Shown), config, Font.LoadFor(config));
            ReactiveSetup.InstallDefaults(loop);
            var preferences = new JsonFilePreferences(dataDir, line => logger.LogWarning("{Line}", line));
            DesktopGame.Start(loop, audio, preferences, dataDir, address, options, loggers);
            var adLogger = loggers.CreateLogger("Tunova.AD");
            houseAds = new HouseAds(loop.Root, SceneManager.L, adLogger);
            ADHelper.Init(houseAds, adLogger);
            var timer = new CommandLineTimer(loop, backend, options);
            loop.Tickers.Add(timer);
            using var stop = QuitOnStopSignals(loop);
            loop.Run();
            logger.LogInformation("Tunova closing");
            return timer.ScreenshotFailed ? 1 : 0;
        }
    }

    private static int RunGallery(DesktopOptions options, ILogger logger)
    {
        var config = new EngineConfig();
        if (OpenWindow(options, config, logger) is not { } backend)
        {
            return 1;
        }
        using (backend)
        {
            var loop = new FrameLoop(backend, config, Font.LoadFor(config));
            ReactiveSetup.InstallDefaults(loop);
            loop.Root.Add(new GalleryScreen()).Stretch();
            var timer = new CommandLineTimer(loop, backend, options);
            loop.Tickers.Add(timer);
            loop.Run();
            return timer.ScreenshotFailed ? 1 : 0;
        }
    }

    /// <summary>Ctrl+C or a stop signal ends the game as closing its window does, so the service stops cleanly.</summary>
    private static IDisposable QuitOnStopSignals(FrameLoop loop)
    {
        void Quit(PosixSignalContext context)
        {
            context.Cancel = true;
            loop.Quit();
        }

        var registrations = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Quit),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Quit),
        };
        return new R3.CompositeDisposable(registrations);
    }

    private static RaylibBackend? OpenWindow(DesktopOptions options, EngineConfig config, ILogger logger)
    {
        var (width, height) = options.Window ?? (config.DefaultWindowWidth, config.DefaultWindowHeight);
        try
        {
            return new RaylibBackend(width, height, "Tunova");
        }
        catch (InvalidOperationException e)
        {
            logger.LogError("Tunova cannot start: {Reason}", e.Message);
            return null;
        }
    }
}
