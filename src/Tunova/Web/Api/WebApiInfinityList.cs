using System.Globalization;
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>One page of a cursor-paged list. <c>uri</c> is a full address (prefix included).</summary>
public sealed class WebApiInfinityList : WebApiRequestGet<WebApiInfinityList.Response>
{
    public WebApiInfinityList(IRoutineRunner runner, Action<Response?>? callback, string uri, string? mark, WebApiInfinityOrigin origin, int count)
        : base(runner, WebApiHelper.Authorized(new WebApiArgsHeader(MakeUri(uri, mark, origin, count))), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    /// <summary>
    /// The page address: the cursor ("before" or "after", none for the first page) and then the
    /// limit (none for 0), each joined with "?" or "&amp;" by whether the address has a query yet.
    /// The mark goes in as the service sent it.
    /// </summary>
    public static string MakeUri(string uriBase, string? mark, WebApiInfinityOrigin origin, int count)
    {
        var join = uriBase.Contains('?') ? "&" : "?";
        var cursor = origin switch
        {
            WebApiInfinityOrigin.BEFORE => join + "before=" + mark,
            WebApiInfinityOrigin.AFTER => join + "after=" + mark,
            _ => "",
        };
        var uri = uriBase + cursor;
        return count == 0 ? uri : uri + (uri.Contains('?') ? "&limit=" : "?limit=") + count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A page: its raw items and the cursors of the pages before and after it.</summary>
    public sealed class Response : WebApiJsonResponse
    {
        /// <summary>The cursor of the page before; null when there is none.</summary>
        public string? Before { get; private set; }

        /// <summary>The cursor of the page after; null when there is none.</summary>
        public string? After { get; private set; }

        /// <summary>The size of the whole list.</summary>
        public int Count { get; private set; }

        /// <summary>The page's items as raw JSON, each read by the list item that shows it; null when absent.</summary>
        public JsonArray? List { get; private set; }

        /// <summary>The whole answer, for what a screen reads beside the list (a search's artists).</summary>
        public JsonNode? Body { get; private set; }

        protected override bool LogsBody => true;

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            Before = Cursor(json, "before");
            After = Cursor(json, "after");
            Count = json.Absent("count", 0);
            List = json.AbsentOrNull<JsonNode?>("list", null) as JsonArray;
            Body = json;
        }

        private static string? Cursor(JsonNode json, string key)
        {
            var text = json.AbsentOrNull<string?>(key, null);
            return text == "0" ? null : text;
        }
    }
}
