/*
 * Posts the new nickname as JSON text to a signed address; WebApiSucceedResponse then takes status
 * 200 as success and otherwise reads the refusal message.
 */
using Microsoft.Extensions.Logging;

namespace Tunova.Web.Api;

/// <summary>Changes the nickname against a rename ticket ("ERR_INVALID_PAYMENT" when there is none).</summary>
public sealed class WebApiResetNickname : WebApiRequestPostJSON<WebApiSucceedResponse>
{
    public const string URI = "api/payment/rename";

    public WebApiResetNickname(IRoutineRunner runner, Action<WebApiSucceedResponse?>? callback, string nickname)
        : base(runner, WebApi.SignedText(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddIdempotencyKey();
        // The nickname Mina becomes {"user_name":"Mina"}.
        Args.BodyText = WebApiNicknameBody.For(nickname);
        WebLog.Logger.LogDebug("{Body}", Args.BodyText);
    }
}
