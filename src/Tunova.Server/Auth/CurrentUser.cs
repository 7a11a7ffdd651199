using System.Globalization;
using System.Security.Claims;

namespace Tunova.Server.Auth;

/// <summary>The signed-in player of a request that passed the token check.</summary>
public static class CurrentUser
{
    public static long UserId(this ClaimsPrincipal principal) =>
        long.Parse(principal.FindFirstValue(TokenAuthenticationHandler.USER_ID_CLAIM)!, CultureInfo.InvariantCulture);
}
