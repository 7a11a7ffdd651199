/*
 * Posts the chosen skin's name as a signed form and reduces the JSON answer to one flag.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>Puts on a nickname skin.</summary>
public sealed class WebApiChangeNickNameSkin : WebApiRequestPost<WebApiChangeNickNameSkin.Response>
{
    public const string URI = "api/user/nickname-skin";

    public WebApiChangeNickNameSkin(IRoutineRunner runner, Action<Response?>? callback, string skinName)
        : base(runner, WebApi.SignedForm(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddIdempotencyKey();
        Args.AddFormField("skin_name", skinName);
    }

    public sealed class Response : WebApiJsonResponse
    {
        public bool Success { get; private set; }

        /// <summary>
        /// The comparison is exact and case-sensitive: "success" gives true, "Success" or a null
        /// status gives false.
        /// </summary>
        protected override void Read(JsonNode json, WebApiTransfer request) => Success = json.Required<string?>("status") == "success";
    }
}
