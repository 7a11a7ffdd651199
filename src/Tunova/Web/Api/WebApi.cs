using R3;
using Tunova.Web.Config;

namespace Tunova.Web.Api;

/// <summary>
/// The static front of the web service: base address, shared runner, access token, the
/// signed-in user's records as observable values, file downloads with their cache, and one call
/// per endpoint that builds it on the shared runner, starts it and returns it. Frame thread only.
/// </summary>
public static partial class WebApi
{
    private static State S => GameServices.Current.Web;

    /// <summary>The service's base address, ending in "/"; starts as the production server's.</summary>
    public static string API_PREFIX
    {
        get => S.Prefix ?? BuildSettings.Current.ProductionServerUrl;
        set => S.Prefix = value;
    }

    /// <summary>The runner of every request the facade creates; set once by the loading screen.</summary>
    public static IRoutineRunner Runner
    {
        get => S.Runner ?? throw new InvalidOperationException("WebApi.Runner is not set");
        set => S.Runner = value;
    }

    /// <summary>The token sent as "X-Authorization"; null while nobody is signed in. Never logged.</summary>
    public static string? AccessToken { get => S.AccessToken; set => S.AccessToken = value; }

    public static ReactiveProperty<WebApiConfig.Response?> Config => S.Config;

    public static ReactiveProperty<WebApiUserInfo.Response?> UserInfo => S.UserInfo;

    public static ReactiveProperty<WebApiCurrency.Response?> Currency => S.Currency;

    public static ReactiveProperty<WebApiUserProperty.Response?> UserProperty => S.UserProperty;

    /// <summary>The configuration in force; records that depend on it cannot be built before it arrives.</summary>
    internal static WebConfig CurrentConfig =>
        Config.Value?.WebConfig ?? throw new InvalidOperationException("the configuration is not loaded");

    /// <summary>The signed-in user's profile; records that name the user cannot be built before it arrives.</summary>
    internal static WebApiUserInfo.Response CurrentUser =>
        UserInfo.Value ?? throw new InvalidOperationException("the user record is not loaded");

    /// <summary>A signed-in call's description: prefix + path, the base headers, then "X-Authorization".</summary>
    internal static WebApiArgsHeader SignedArgs(string path) => WebApiHelper.Authorized(new WebApiArgsHeader(API_PREFIX + path));

    /// <summary>As <see cref="SignedArgs"/>, with a form.</summary>
    internal static WebApiArgsHeaderForm SignedForm(string path) => WebApiHelper.Authorized(new WebApiArgsHeaderForm(API_PREFIX + path));

    /// <summary>As <see cref="SignedArgs"/>, with a text body.</summary>
    internal static WebApiArgsHeaderText SignedText(string path) => WebApiHelper.Authorized(new WebApiArgsHeaderText(API_PREFIX + path));

    /// <summary>Refreshes <see cref="UserInfo"/>; the callback says whether a record arrived.</summary>
    public static WebApiUserInfo RefreshUserInfo(Action<bool>? callback) =>
        Started(new WebApiUserInfo(Runner, response =>
        {
            if (response is not null)
            {
                UserInfo.Value = response;
            }

            callback?.Invoke(response is not null);
        }));

    /// <summary>Refreshes <see cref="UserProperty"/>; the callback says whether a record arrived.</summary>
    public static WebApiUserProperty RefreshUserProperty(Action<bool>? callback) =>
        Started(new WebApiUserProperty(Runner, response =>
        {
            if (response is not null)
            {
                UserProperty.Value = response;
            }

            callback?.Invoke(response is not null);
        }));

    /// <summary>Refreshes <see cref="Currency"/>; screens that care subscribe to it.</summary>
    public static WebApiCurrency RefreshCurrency() =>
        Started(new WebApiCurrency(Runner, response =>
        {
            if (response is not null)
            {
                Currency.Value = response;
            }
        }));

    /// <summary>Forgets the signed-in user: the records notify their subscribers with null, the token goes.</summary>
    public static void ClearSession()
    {
        UserInfo.Value = null;
        Currency.Value = null;
        UserProperty.Value = null;
        AccessToken = null;
    }

    private static T Started<T>(T request)
        where T : IWebApiRequest
    {
        request.Start();
        return request;
    }

    /// <summary>What the facade holds for one game.</summary>
    internal sealed class State
    {
        public string? Prefix { get; set; }

        public IRoutineRunner? Runner { get; set; }

        public string? AccessToken { get; set; }

        public string? CacheRoot { get; set; }

        public ReactiveProperty<WebApiConfig.Response?> Config { get; } = new();

        public ReactiveProperty<WebApiUserInfo.Response?> UserInfo { get; } = new();

        public ReactiveProperty<WebApiCurrency.Response?> Currency { get; } = new();

        public ReactiveProperty<WebApiUserProperty.Response?> UserProperty { get; } = new();

        /// <summary>See <see cref="ItemInfo.RemainTime"/>.</summary>
        public ReactiveProperty<long> PremiumRemainTime { get; } = new();
    }
}
