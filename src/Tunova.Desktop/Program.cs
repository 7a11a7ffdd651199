using System.Runtime;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Tunova.AD;
using Tunova.Desktop.Gallery;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Input;
using Tunova.Engine.Preferences;
using Tunova.Engine.Raylib;
using Tunova.Engine.Raylib.Audio;
using Tunova.Engine.Reactive;
using Tunova.Server;
using Tunova.Store;
using Tunova.UI;

namespace Tunova.Desktop;

/// <summary>Entry point of the desktop game: settings, then the window at once while the log, the service and the sound start beside it, then the game; the service stops after the window.</summary>
public static class Program
{
    public const string LOG_FILE = "tunova.log";

    /// <summary>The methods the last start compiled, compiled ahead on other cores at the next start (the runtime's multi-core JIT).</summary>
    public const string STARTUP_PROFILE = "startup.jitprofile";

    public static async Task<int> Main(string[] args)
    {
        DesktopOptions options;
        string dataDir;
        IConfigurationRoot configuration;
        try
        {
            options = DesktopOptions.Parse(args);
            dataDir = options.DataDir ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tunova");
            Directory.CreateDirectory(dataDir);
            // Most of a warm start is compiling the game's code: the last start's methods compile on idle cores
            // while this thread reads the settings and opens the window.
            ProfileOptimization.SetProfileRoot(dataDir);
            ProfileOptimization.StartProfile(STARTUP_PROFILE);
            configuration = DesktopSettings.Load(options);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or FileNotFoundException or InvalidDataException)
        {
            Console.Error.WriteLine($"Tunova: {e.Message}");
            Console.Error.WriteLine(DesktopOptions.USAGE);
            return 2;
        }

        // The window opens on this thread while a worker makes the log, reads the store's key and starts the service
        // and the sound; what the window logs meanwhile is kept for the log.
        var held = new HeldLog();
        Log.Default = held;
        // The game's services, in use from here on for the frame loop and every task it starts.
        var services = new GameServices().Use();
        var config = new EngineConfig();
        var starting = Task.Run(() => Prepare(options, configuration, dataDir, services, config, held));
        var backend = OpenWindow(options, config);
        using var start = starting.GetAwaiter().GetResult();
        using (backend)
        {
            if (start.StoreKeyError is { } keyError)
            {
                Console.Error.WriteLine($"Tunova: the store's receipt key cannot be read ({keyError}).");
                return 2;
            }
            if (backend is null)
            {
                return 1;
            }
            if (options.Gallery)
            {
                return RunGallery(backend, options, config);
            }
            try
            {
                var code = RunGame(backend, options, config, dataDir, start);
                // Reading the failure also marks it seen; it was logged when it happened.
                return start.Address!.Exception is null ? code : 1;
            }
            finally
            {
                // The window closes at once; the service may still be starting.
                backend.Dispose();
                // A service that failed to start was logged when it failed; one still starting is waited for, then stopped.
                if (start.ServerStart is { } serverStart && await Task.WhenAny(serverStart) is { IsCompletedSuccessfully: true })
                {
                    await (await serverStart).DisposeAsync();
                    start.Logger.LogInformation("Embedded service stopped");
                }
            }
        }
    }

    /// <summary>
    /// What the start does beside the opening window: the log (handed what was kept so far), the build settings, the
    /// store's key, the fonts, the embedded service's start and the sound device's opening, the last three left running.
    /// </summary>
    private static Startup Prepare(DesktopOptions options, IConfiguration configuration, string dataDir, GameServices services, EngineConfig config, HeldLog held)
    {
        // The fonts are found (fontconfig is a process) and read first: the first frame waits for them.
        var fonts = options.Gallery ? null : Task.Run(() => FontLocator.Locate(config.FontPath));
        var fileLog = new FileLoggerProvider(Path.Combine(dataDir, LOG_FILE));
        var loggers = LoggerFactory.Create(logging => logging
            .AddConfiguration(configuration.GetSection("Logging"))
            .AddSimpleConsole(console => console.SingleLine = true)
            .AddProvider(fileLog));
        var logger = loggers.CreateLogger("Tunova.Desktop");
        services.Settings = DesktopSettings.ReadBuildSettings(configuration);
        logger.LogInformation("Tunova {Version} starting; data folder {DataDir}", BuildSettings.Current.VersionName, dataDir);
        var engineLog = loggers.CreateLogger("Tunova.Engine");
        held.HandTo(engineLog);
        Log.Default = engineLog;
        var start = new Startup(fileLog, loggers, logger);
        if (options.Gallery)
        {
            return start;
        }

        try
        {
            start.StoreKey = StoreKey(configuration, dataDir, embedded: options.ServerUrl is null);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or IOException)
        {
            start.StoreKeyError = e.Message;
            return start;
        }

        start.Font = Task.Run(async () => Font.Load(await fonts!, new GlyphAtlas(config.GlyphAtlasPageSize, config.GlyphPadding)));
        start.Preferences = new JsonFilePreferences(dataDir, line => logger.LogWarning("{Line}", line));
        // The loading screen opens at once while the embedded service starts beside it, and asks for the
        // configuration once it is up.
        if (options.ServerUrl is { } url)
        {
            logger.LogInformation("Using the service at {Address}", url);
            start.Address = Task.FromResult(url);
        }
        else
        {
            var serverDir = Path.Combine(dataDir, "server");
            var serverSettings = SignInSettings(BuildSettings.Current);
            serverSettings["Tunova:StorePublicKey"] = StoreReceipt.PublicKeyText(start.StoreKey!);
            start.ServerStart = Task.Run(async () =>
            {
                foreach (var (key, value) in DemoFontSettings(await fonts!))
                {
                    serverSettings[key] = value;
                }
                return await EmbeddedServer.StartAsync(serverDir, settings: serverSettings, configure: builder =>
                {
                    builder.Logging.ClearProviders();
                    builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
                    builder.Logging.AddProvider(fileLog);
                });
            });
            start.Address = AddressOfAsync(start.ServerStart, serverDir, logger);
        }
        start.Audio = Task.Run(() => RaylibAudioDevice.OpenOrSilent(loggers.CreateLogger("Tunova.Audio")));
        return start;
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

    private static int RunGame(RaylibBackend backend, DesktopOptions options, EngineConfig config, string dataDir, Startup start)
    {
        var (loggers, logger) = (start.Loggers, start.Logger);
        // The sound device opened on a worker while the window opened; the game waits for it before its first frame.
        var audio = start.Audio!.GetAwaiter().GetResult();
        // While a house advert is shown it has the window's focus and keyboard, as an advert's own window would.
        HouseAds? houseAds = null;
        // The one wait of the start-up: the window is open, and its first frame needs the fonts.
        var loop = new FrameLoop(new AdFocusBackend(backend, () => houseAds?.Shown), config, start.Font!.GetAwaiter().GetResult());
        ReactiveSetup.InstallDefaults(loop);
        var preferences = start.Preferences!;
        var app = DesktopGame.Start(loop, audio, preferences, dataDir, start.Address!, options, loggers);
        var adLogger = loggers.CreateLogger("Tunova.AD");
        houseAds = new HouseAds(loop.Root, SceneManager.L, adLogger);
        ADHelper.Init(houseAds, adLogger);
        houseAds.ClickThrough = ShopPurchases.OpenPremium;
        StoreHelper.Store = start.StoreKey is null ? null : new HouseStore(start.StoreKey, dataDir);
        var timer = new CommandLineTimer(loop, backend, options);
        loop.Tickers.Add(timer);
        using var frameTimes = options.FrameTimesPath is { } path ? new FrameTimes(path, app.SceneManager) : null;
        if (frameTimes != null)
        {
            loop.Tickers.Add(frameTimes);
        }
        using var stop = QuitOnStopSignals(loop);
        loop.Run();
        logger.LogInformation("Tunova closing");
        return timer.ScreenshotFailed ? 1 : 0;
    }

    /// <summary>
    /// The key the house store signs its receipts with: the "Store:SigningKey" setting (base 64 PKCS#8), or else, for
    /// the embedded service, a key generated into the data folder on first start; the embedded service is handed its
    /// public half. A service elsewhere credits only the receipts of a store whose public key it was given, so against
    /// one the house store opens only with a configured key; without it the shop says the store is not available.
    /// </summary>
    private static ECDsa? StoreKey(IConfiguration configuration, string dataDir, bool embedded) =>
        configuration["Store:SigningKey"] is { Length: > 0 } configured ? StoreReceipt.ParsePrivateKey(configured)
        : embedded ? HouseStoreKey.LoadOrCreate(dataDir)
        : null;

    private static int RunGallery(RaylibBackend backend, DesktopOptions options, EngineConfig config)
    {
        var loop = new FrameLoop(backend, config, Font.LoadFor(config));
        ReactiveSetup.InstallDefaults(loop);
        loop.Root.Add(new GalleryScreen()).Stretch();
        var timer = new CommandLineTimer(loop, backend, options);
        loop.Tickers.Add(timer);
        using var stop = QuitOnStopSignals(loop);
        loop.Run();
        return timer.ScreenshotFailed ? 1 : 0;
    }

    /// <summary>
    /// The embedded service checks ID tokens for the game's own client; a provider address that is absolute is a real
    /// provider, which the service then trusts instead of its development one.
    /// </summary>
    private static Dictionary<string, string?> SignInSettings(BuildSettings settings)
    {
        var values = new Dictionary<string, string?> { ["Tunova:Google:ClientId"] = settings.GoogleWebClientId };
        if (Uri.TryCreate(settings.GoogleAuthority, UriKind.Absolute, out var authority) && PageAddress.IsWeb(authority))
        {
            values["Tunova:Google:Authority"] = authority.AbsoluteUri;
        }
        return values;
    }

    /// <summary>The embedded service letters its demo pictures with the fonts the game itself found.</summary>
    private static Dictionary<string, string?> DemoFontSettings(IReadOnlyList<FontSource> fonts)
    {
        var settings = new Dictionary<string, string?>();
        foreach (var (font, i) in fonts.Select((f, i) => (f, i)))
        {
            settings[$"Tunova:DemoFonts:{i}:Path"] = font.Path;
            settings[$"Tunova:DemoFonts:{i}:Index"] = font.Index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return settings;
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

    private static RaylibBackend? OpenWindow(DesktopOptions options, EngineConfig config)
    {
        var (width, height) = options.Window ?? (config.DefaultWindowWidth, config.DefaultWindowHeight);
        try
        {
            var backend = new RaylibBackend(width, height, "Tunova") { FrameRateCap = options.FrameRateCap ?? 0 };
            if (options.InputTrace)
            {
                // Kept in memory and written at exit, so that writing costs the input reads nothing.
                var trace = new List<KeyEvent>();
                backend.KeyChanged += trace.Add;
                AppDomain.CurrentDomain.ProcessExit += (_, _) =>
                {
                    foreach (var e in trace)
                    {
                        Console.Out.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"input: {e.Key} {(e.IsDown ? "down" : "up")} {e.Time:F6}"));
                    }
                    Console.Out.Flush();
                };
            }
            return backend;
        }
        catch (InvalidOperationException e)
        {
            Log.Error("Tunova cannot start: {Reason}", e.Message);
            return null;
        }
    }
}
