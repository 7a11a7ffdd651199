using System.Globalization;
using System.Net.NetworkInformation;
using Microsoft.Extensions.Logging;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Analytics;

/// <summary>
/// The single gateway to product analytics: initialised once with a key, then given the signed-in
/// player's properties, then sends events. Sending before both steps is a programming error and
/// throws. Frame thread only.
/// </summary>
public static class AmplitudeManager
{
    /// <summary>The user-property key of the engine's version: the engine's product name followed by "Version".</summary>
    public const string ENGINE_VERSION_KEY = "TunovaEngineVersion";

    private static State S => GameServices.Current.Analytics;


    /// <summary>The analytics layer events go to; set by the composition root before <see cref="Init"/>.</summary>
    public static IAnalyticsClient Client
    {
        get => S.Client ?? throw new InvalidOperationException("AmplitudeManager.Client is not set");
        set => S.Client = value;
    }

    /// <summary>Where the player last came from, set by screens before a track is opened.</summary>
    public static string Path { get => S.Path; set => S.Path = value; }

    /// <summary>The events queued by <see cref="SendLazy"/> since the last <see cref="Send"/>.</summary>
    public static IReadOnlyList<AmplitudeEvent> Lazys => S.Lazys;

    /// <summary>The key to initialise with: the test key when the service is the test server, else the production key.</summary>
    public static string KeyForServer() =>
        WebApi.API_PREFIX == BuildSettings.Current.TestServerUrl ? BuildSettings.Current.AnalyticsTestKey : BuildSettings.Current.AnalyticsKey;

    /// <summary>Once per run.</summary>
    public static void Init(string amplitudeKey)
    {
        if (S.IsAmplitudeInitiated)
        {
            throw new InvalidOperationException("앰플리튜드 인스턴스를 여러 번 초기화 할 수 없습니다.");
        }

        Client.Init(amplitudeKey);
        S.IsAmplitudeInitiated = true;
    }

    /// <summary>Names the analytics user after the signed-in user and sets the player's properties from <paramref name="response"/>.</summary>
    public static bool SetUser(WebApiUserProperty.Response response)
    {
        if (!S.IsAmplitudeInitiated)
        {
            throw new InvalidOperationException("앰플리튜드 인스턴스를 초기화하지 않았습니다.");
        }

        var userId = WebApi.CurrentUser.UserID.ToString(CultureInfo.InvariantCulture);
        Client.SetUserId(userId);
        Client.SetUserProperties(new Dictionary<string, object>
        {
            ["UID"] = userId,
            ["DeviceOS"] = DeviceOS(),
            ["Language"] = WebApiHelper.GetConfigLanguageCode(true),
            ["SystemLanguage"] = CultureInfo.CurrentUICulture.EnglishName,
            ["Version"] = BuildSettings.Current.VersionName,
            [ENGINE_VERSION_KEY] = typeof(Engine.Preferences.IPreferences).Assembly.GetName().Version?.ToString() ?? "",
            ["InternetEnvironment"] = GetNetworkEnvironment(),
            ["Day_Since Last Game Played"] = response.DaySinceLastGamePlayed,
            ["Level"] = response.Level,
            ["Membership"] = response.Membership,
            ["Number of Fail"] = response.NumberOfFail,
            ["Number of Giveup"] = response.NumberOfGiveUp,
            ["Number of Retry"] = response.NumberOfRetry,
            ["Number of Success"] = response.NumberOfSuccess,
            ["Playtime"] = response.Playtime,
        });
        S.IsAmplitudeUserSetted = true;
        return true;
    }

    /// <summary>Sends every waiting event and then this one, in order.</summary>
    public static void Send(AmplitudeEvent amplitudeEvent)
    {
        CheckReady();
        S.Lazys.Add(amplitudeEvent);
        foreach (var waiting in S.Lazys)
        {
            WebLog.Logger.LogInformation("amplitude event {Name} {Properties}", waiting.Name, string.Join(", ", waiting.Properties.Select(pair => pair.Key + "=" + pair.Value)));
            Client.LogEvent(waiting.Name, waiting.Properties);
        }

        S.Lazys.Clear();
    }

    /// <summary>
    /// Logs an event of the first run that comes before any player is signed in (the language, the terms): the
    /// analytics layer keeps it until a sign-in lets it go out. Needs only <see cref="Init"/>.
    /// </summary>
    public static void SendBeforeSignIn(AmplitudeEvent amplitudeEvent)
    {
        if (!S.IsAmplitudeInitiated)
        {
            throw new InvalidOperationException("앰플리튜드 인스턴스를 초기화하지 않았습니다.");
        }

        Client.LogEvent(amplitudeEvent.Name, amplitudeEvent.Properties);
    }

    /// <summary>Queues the event; it goes out with the next <see cref="Send"/>.</summary>
    public static void SendLazy(AmplitudeEvent amplitudeEvent)
    {
        CheckReady();
        S.Lazys.Add(amplitudeEvent);
    }

    /// <summary>A desktop has no carrier network: "LAN" when a network is up, else "Unknown".</summary>
    public static string GetNetworkEnvironment() => NetworkInterface.GetIsNetworkAvailable() ? "LAN" : "Unknown";

    /// <summary>Forgets the client and both steps, so a new run (or test) starts from the beginning.</summary>
    public static void Reset()
    {
        S.Client = null;
        S.IsAmplitudeInitiated = false;
        S.IsAmplitudeUserSetted = false;
        S.Lazys.Clear();
        Path = "";
    }

    private static void CheckReady()
    {
        if (!S.IsAmplitudeInitiated || !S.IsAmplitudeUserSetted)
        {
            throw new InvalidOperationException("앰플리튜드 인스턴스와 유저 정보를 초기화하지 않았습니다.");
        }
    }

    private static string DeviceOS() =>
        OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : OperatingSystem.IsLinux() ? "Linux" : "Unknown";

    /// <summary>What analytics holds for one game.</summary>
    internal sealed class State
    {
        public List<AmplitudeEvent> Lazys { get; } = [];

        public IAnalyticsClient? Client { get; set; }

        public bool IsAmplitudeInitiated { get; set; }

        public bool IsAmplitudeUserSetted { get; set; }

        public string Path { get; set; } = "";
    }
}
