using Microsoft.Extensions.Logging;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Login;

/// <summary>The answer of a Game Center identity request: the seven values joined into one secret, or null.</summary>
public delegate void GameCenterInfo(bool succeed, string? infos);

/// <summary>Turns the platform's Game Center signature into the one-string secret of the sign-in. One request at a time.</summary>
public static class GameCenterHelper
{
    /// <summary>The pending request's callback; a second request replaces the first one's.</summary>
    public static GameCenterInfo? Callback { get => GameServices.Current.Login.GameCenterCallback; private set => GameServices.Current.Login.GameCenterCallback = value; }

    public static void GetInfo(GameCenterInfo callback)
    {
        Callback = callback;
        LoginHelper.GameCenter.GenerateIdentityVerificationSignature();
    }

    /// <summary>The platform's answer: the values are joined in parameter order and never logged.</summary>
    public static void Succeed(string publicKeyUrl, ulong timestamp, string signature, string salt, string playerID, string alias, string bundleID) =>
        Callback?.Invoke(true, string.Join(WebApiSocialForm.GAMECENTER_SEPARATOR, publicKeyUrl, timestamp.ToString(System.Globalization.CultureInfo.InvariantCulture), signature, salt, playerID, alias, bundleID));

    public static void Failed(string err)
    {
        WebLog.Logger.LogWarning("failed: {Error}", err);
        Callback?.Invoke(false, null);
    }
}
