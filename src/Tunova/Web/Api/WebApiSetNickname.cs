/*
 * Sends a player's first nickname as a signed PUT, with the same JSON body builder that
 * WebApiResetNickname uses.
 */
namespace Tunova.Web.Api;

/// <summary>Sets the first nickname of a new player.</summary>
public sealed class WebApiSetNickname : WebApiRequestPut<WebApiSucceedResponse>
{
    public const string URI = "api/user/me";

    public WebApiSetNickname(IRoutineRunner runner, Action<WebApiSucceedResponse?>? callback, string nickname)
        : base(runner, WebApi.SignedText(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.BodyText = WebApiNicknameBody.For(nickname);
    }
}
