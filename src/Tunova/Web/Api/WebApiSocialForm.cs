using Tunova.Login;

namespace Tunova.Web.Api;

/// <summary>The sign-in form shared by the login and the account link: the platform's type, then its secret.</summary>
public static class WebApiSocialForm
{
    /// <summary>The separator of the seven Game Center values in one secret string.</summary>
    public const string GAMECENTER_SEPARATOR = ",$#?,";

    private static readonly string[] gameCenterFields = ["publicKeyUrl", "timestamp", "signature", "salt", "playerID", "alias", "bundleID"];

    public static void Add(WebApiArgsHeaderForm args, SocialPlatform platform, string secret)
    {
        args.AddFormField("type", platform.ToString().ToLowerInvariant());
        if (platform != SocialPlatform.GameCenter)
        {
            args.AddFormField("access_token", secret);
            return;
        }

        var values = secret.Split(GAMECENTER_SEPARATOR);
        if (values.Length != gameCenterFields.Length)
        {
            throw new ArgumentException("the Game Center secret does not hold seven values", nameof(secret));
        }

        for (var i = 0; i < values.Length; i++)
        {
            args.AddFormField(gameCenterFields[i], values[i]);
        }
    }
}
