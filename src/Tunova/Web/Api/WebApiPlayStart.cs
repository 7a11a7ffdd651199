/*
 * Registers a play with a signed POST of its track and difficulty; WebApiPlayEnd puts the returned
 * ID in its path, so this answer must be in before the play can be reported.
 */
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>Registers a play before it starts; the answer is the play's ID.</summary>
public sealed class WebApiPlayStart : WebApiRequestPost<WebApiPlayStart.Response>
{
    public const string URI = "api/play/request";

    public WebApiPlayStart(IRoutineRunner runner, Action<Response?>? callback, long productID, int difficulty)
        : base(runner, WebApi.SignedForm(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddFormField("product_id", productID);
        Args.AddFormField("difficulty", difficulty);
    }

    public sealed class Response : WebApiJsonResponse
    {
        public long PlayStartID { get; private set; }

        protected override bool LogsBody => true;

        /// <summary>
        /// The ID arrives as "request_id"; PlayStartID stays 0 until this has run.
        /// </summary>
        protected override void Read(JsonNode json, WebApiTransfer request) => PlayStartID = json.Required<long>("request_id");
    }
}
