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
        Log.Default = loggers.CreateLogger("Tunova.Engine");
        // The game's services, in use from here on for the frame loop and every task it starts.
        new GameServices().Use().Settings = DesktopSettings.ReadBuildSettings(configuration);
        logger.LogInformation("Tunova {Version} starting; data folder {DataDir}", BuildSettings.Current.VersionName, dataDir);

        if (options.Gallery)
        {
            return RunGallery(options, logger);
        }

        ECDsa? storeKey;
        try
        {
            storeKey = StoreKey(configuration, dataDir, embedded: options.ServerUrl is null);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or IOException)
        {
            Console.Error.WriteLine($"Tunova: the store's receipt key cannot be read ({e.Message}).");
            return 2;
        }

        // The window and the loading screen open at once while the embedded service starts beside them; the loading
        // screen asks for the configuration once it is up. The fonts are found (fontconfig is a process) and read
        // while the window opens, which does not need them.
        var config = new EngineConfig();
        var fonts = Task.Run(() => FontLocator.Locate(config.FontPath));
        var font = Task.Run(async () => Font.Load(await fonts, new GlyphAtlas(config.GlyphAtlasPageSize, config.GlyphPadding)));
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
            var serverSettings = SignInSettings(BuildSettings.Current);
            serverSettings["Tunova:StorePublicKey"] = StoreReceipt.PublicKeyText(storeKey!);
            serverStart = Task.Run(async () =>
            {
                foreach (var (key, value) in DemoFontSettings(await fonts))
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
            address = AddressOfAsync(serverStart, serverDir, logger);
        }

        try
        {
            var code = RunGame(options, config, font, dataDir, address, storeKey, loggers, logger);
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

    private static int RunGame(DesktopOptions options, EngineConfig config, Task<Font> font, string dataDir, Task<string> address, ECDsa? storeKey,
        ILoggerFactory loggers, ILogger logger)
    {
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
            // The one wait of the start-up: the window is open, and its first frame needs the fonts.
            var loop = new FrameLoop(new AdFocusBackend(backend, () => houseAds?.Shown), config, font.GetAwaiter().GetResult());
            ReactiveSetup.InstallDefaults(loop);
            var preferences = new JsonFilePreferences(dataDir, line => logger.LogWarning("{Line}", line));
            var app = DesktopGame.Start(loop, audio, preferences, dataDir, address, options, loggers);
            var adLogger = loggers.CreateLogger("Tunova.AD");
            houseAds = new HouseAds(loop.Root, SceneManager.L, adLogger);
            ADHelper.Init(houseAds, adLogger);
            houseAds.ClickThrough = ShopPurchases.OpenPremium;
            StoreHelper.Store = storeKey is null ? null : new HouseStore(storeKey, dataDir);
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
            using var stop = QuitOnStopSignals(loop);
            loop.Run();
            return timer.ScreenshotFailed ? 1 : 0;
        }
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

    private static RaylibBackend? OpenWindow(DesktopOptions options, EngineConfig config, ILogger logger)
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
            logger.LogError("Tunova cannot start: {Reason}", e.Message);
            return null;
        }
    }
}
