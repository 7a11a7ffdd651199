using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Tunova.AD;
using Tunova.Analytics;
using Tunova.Economy.Ontology;
using Tunova.Engine.Audio;
using Tunova.Login;
using Tunova.Store;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova;

/// <summary>
/// The composition root of one game: every service slot and every piece of state behind the static facades
/// (<c>WebApi</c>, <c>LoginHelper</c>, <c>ADHelper</c>, <c>AmplitudeManager</c>, <c>Global</c>, …). The desktop builds
/// one at start and each test its own; the facades read the one in use on the calling flow of work, so that tests
/// with games of their own run side by side.
/// </summary>
public sealed class GameServices
{
    private static readonly AsyncLocal<GameServices?> inUse = new();

    /// <summary>The game in use on the calling flow of work; throws where none was put in use.</summary>
    public static GameServices Current =>
        inUse.Value ?? throw new InvalidOperationException("No GameServices is in use here: the desktop uses one from its start, each test its own.");

    /// <summary>
    /// Puts this game in use for the rest of the calling flow of work and every task and thread it starts from now on.
    /// Call it where the flow begins (Main, a test's constructor): a value set inside an async method ends with it.
    /// </summary>
    public GameServices Use()
    {
        inUse.Value = this;
        return this;
    }

    /// <summary>The build's settings; see <see cref="BuildSettings.Current"/>.</summary>
    public BuildSettings Settings { get; set; } = new();

    /// <summary>The client every web transfer goes through; its own time-out is off, attempts carry their own.</summary>
    public HttpClient Http { get; set; } = SharedHttp;

    /// <summary>How long one "second" of a request's time-out lasts; tests shorten it.</summary>
    public TimeSpan TimeoutUnit { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Makes clips of downloaded sounds. Without one, sound downloads carry only their bytes.</summary>
    public IAudioDevice? AudioDevice { get; set; }

    /// <summary>The web client's, sign-in's and analytics' log.</summary>
    public ILogger WebLogger { get; set; } = NullLogger.Instance;

    /// <summary>The resource pool's log.</summary>
    public ILogger ResourceLogger { get; set; } = NullLogger.Instance;

    /// <summary>The start of the service beside the game, giving its base address; null when the address is known.</summary>
    public Task<string>? ServiceStart { get; set; }

    /// <summary>Opens pages in the system browser.</summary>
    public IBrowserLauncher Browser { get; set; } = new SystemBrowserLauncher();

    /// <summary>The platform's store; none where no store is set up.</summary>
    public IStore? Store { get; set; }

    /// <summary>The wallet payments are signed with.</summary>
    public IOntoWallet Wallet { get; set; } = new DesktopOntoWallet();

    /// <summary>The platform's vibration motor; none on a desktop.</summary>
    public IVibrationDevice Vibration { get; set; } = new NoVibrationDevice();

    internal WebApi.State Web { get; } = new();

    internal LoginHelper.State Login { get; } = new();

    internal AmplitudeManager.State Analytics { get; } = new();

    internal ADHelper.State Ads { get; } = new();

    internal SceneManager.State Shell { get; } = new();

    internal ResourcePool.State Resources { get; } = new();

    internal UserConfigEntries? Configs { get; set; }

    // One connection pool for every game of the process: a client per test would leave its sockets behind.
    private static readonly HttpClient SharedHttp = new() { Timeout = Timeout.InfiniteTimeSpan };
}
