using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.IdentityModel.Tokens;
using Tunova.Server.Auth.Oidc;

namespace Tunova.Server.Tests.Support;

/// <summary>
/// Plays the player's browser on the development provider's sign-in page, and the desktop app's side of the code
/// flow (PKCE S256, nonce) for tests that need an ID token the way the game gets one.
/// </summary>
public static partial class DevelopmentBrowser
{
    /// <summary>The redirect the game's loopback listener would receive after opening <paramref name="authorize"/>; null <paramref name="account"/> cancels.</summary>
    public static async Task<Uri> ChooseAsync(Uri authorize, string? account)
    {
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        var page = await http.GetStringAsync(authorize);
        var fields = HiddenField().Matches(page)
            .Select(m => new KeyValuePair<string, string>(WebUtility.HtmlDecode(m.Groups[1].Value), WebUtility.HtmlDecode(m.Groups[2].Value)))
            .Append(account == null ? new("cancel", "1") : new("account", account))
            .ToList();
        using var answer = await http.PostAsync(new Uri(authorize, "authorize"), new FormUrlEncodedContent(fields));
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        return answer.Headers.Location!;
    }

    /// <summary>An ID token of the service's development provider for <paramref name="account"/>, through the whole code flow.</summary>
    public static async Task<string> IdTokenAsync(Uri service, string account = "dev-player-1", string? nonce = null)
    {
        var verifier = Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));
        var challenge = Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));
        const string redirect = "http://127.0.0.1:9/callback";
        var query = $"response_type=code&client_id={OidcOptions.DEVELOPMENT_CLIENT_ID}&redirect_uri={Uri.EscapeDataString(redirect)}"
            + $"&scope=openid&state=s1&nonce={nonce ?? Guid.NewGuid().ToString("N")}&code_challenge={challenge}&code_challenge_method=S256";
        var back = await ChooseAsync(new Uri(service, "oidc/authorize?" + query), account);
        var code = System.Web.HttpUtility.ParseQueryString(back.Query)["code"]!;

        using var http = new HttpClient();
        using var answer = await http.PostAsync(new Uri(service, "oidc/token"), new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = redirect,
            ["client_id"] = OidcOptions.DEVELOPMENT_CLIENT_ID,
            ["code_verifier"] = verifier,
        }));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        using var json = JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
        return json.RootElement.GetProperty("id_token").GetString()!;
    }

    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]*)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenField();
}
