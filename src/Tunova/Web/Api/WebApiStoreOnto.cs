using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>The ONG prices of the Vyn packs and the wallet balance.</summary>
public sealed class WebApiStoreOnto : WebApiRequestGet<WebApiStoreOnto.Response>
{
    public const string URI = "api/dapp/payment/store/ong";

    /// <summary>The packs priced in "store", in the order of <see cref="Response.Values"/>.</summary>
    public static readonly string[] PACKS = ["VYN_100", "VYN_300", "VYN_500", "VYN_1000", "VYN_2000", "VYN_3000"];

    public WebApiStoreOnto(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiJsonResponse
    {
        public string? CreateTime { get; private set; }

        public string? UpdateTime { get; private set; }

        /// <summary>The wallet balance ("balance_payload").</summary>
        public JsonObject UserInfo { get; private set; } = [];

        public string? BalanceUrl { get; private set; }

        public JsonObject Store { get; private set; } = [];

        /// <summary>The ONG price of each pack of <see cref="PACKS"/>.</summary>
        public long[] Values { get; private set; } = [];

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            CreateTime = json.Required<string?>("create_time");
            UpdateTime = json.Required<string?>("update_time");
            UserInfo = json.Required<JsonObject?>("balance_payload") ?? [];
            BalanceUrl = json.Required<string?>("balance_url");
            Store = json.Required<JsonObject?>("store") ?? [];
            Values = PACKS.Select(pack => Store.Required<long>(pack)).ToArray();
        }
    }
}
