/*
 * Posts the icon's ID as a signed form and reduces the JSON answer to one flag.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>Puts on a profile icon.</summary>
public sealed class WebApiPostProfileIcon : WebApiRequestPost<WebApiPostProfileIcon.Response>
{
    public const string URI = "api/user/profile-icon";

    public WebApiPostProfileIcon(IRoutineRunner runner, Action<Response?>? callback, string iconID)
        : base(runner, WebApi.SignedForm(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddIdempotencyKey();
        Args.AddFormField("icon_name", iconID);
    }

    public sealed class Response : WebApiJsonResponse
    {
        public bool IsSuccess { get; private set; }

        /// <summary>
        /// Success is decided by the body's text, not the HTTP status: a missing or null "status"
        /// counts as "fail", and the comparison is case-sensitive.
        /// </summary>
        protected override void Read(JsonNode json, WebApiTransfer request) => IsSuccess = json.AbsentOrNull("status", "fail") == "success";
    }
}
