using Tunova.Engine.Audio;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Web;

/// <summary>The standard headers, the default limits of service calls and the media decoder.</summary>
public static class WebApiHelper
{
    /// <summary>Seconds one attempt of a service call may take.</summary>
    public const int TIMEOUT = 10;

    /// <summary>Attempts of a service call.</summary>
    public const int RETRY = 3;

    /// <summary>Seconds one attempt of a file download may take.</summary>
    public const int FILE_TIMEOUT = 600;

    /// <summary>Attempts of a file download.</summary>
    public const int FILE_RETRY = 2;

    /// <summary>Makes clips of downloaded sounds; set at start-up. Without one, sound downloads carry only their bytes.</summary>
    public static IAudioDevice? AudioDevice { get => GameServices.Current.AudioDevice; set => GameServices.Current.AudioDevice = value; }

    /// <summary>Adds "X-Version", "Content-Language" and "Platform", in this order.</summary>
    public static void AddBaseHeader(WebApiArgsHeader args)
    {
        args.AddHeader("X-Version", BuildSettings.Current.VersionName);
        args.AddHeader("Content-Language", GetConfigLanguageCode(true));
        args.AddHeader("Platform", Platform);
    }

    /// <summary>Adds "X-Authorization" with the token as stored; throws while nobody is signed in.</summary>
    public static void AddAuthHeader(WebApiArgsHeader args)
    {
        args.AddHeader("X-Authorization", GetToken() ?? throw new InvalidOperationException("WebApiHelper.AccessToken is null"));
    }

    /// <summary>The base headers, then "X-Authorization": what every signed-in call sends.</summary>
    public static TArgs Authorized<TArgs>(TArgs args)
        where TArgs : WebApiArgsHeader
    {
        AddBaseHeader(args);
        AddAuthHeader(args);
        return args;
    }

    /// <summary>The base headers only: for the calls made before sign-in.</summary>
    public static TArgs Based<TArgs>(TArgs args)
        where TArgs : WebApiArgsHeader
    {
        AddBaseHeader(args);
        return args;
    }

    public static string? GetToken() => WebApi.AccessToken;

    /// <summary>"android" on Android and in development builds, "ios" everywhere else.</summary>
    public static string Platform => OperatingSystem.IsAndroid() || BuildSettings.Current.DevelopmentBuild ? "android" : "ios";

    /// <summary>The language setting as the service knows it: header form ("ko-KR") or short form ("ko"); anything unknown is English.</summary>
    public static string GetConfigLanguageCode(bool forHeader)
    {
        var language = UserConfigs.Language.Value;
        var header = UserConfigs.ToHeaderLanguageCode(language);
        return forHeader ? header : header == "en-US" ? "en" : language;
    }

    /// <summary>Copies the description's headers onto the transfer, in map order.</summary>
    public static WebApiTransfer WithHeaders(WebApiTransfer transfer, WebApiArgsHeader args)
    {
        foreach (var (key, value) in args.Headers)
        {
            transfer.SetRequestHeader(key, value);
        }

        return transfer;
    }
}
