/*
 * Tests cursor paging: how MakeUri builds a page address and how the answer's cursors, count and
 * list are read. The address tests call MakeUri directly, while the others send a request to the
 * inherited Server and look at the parsed page or the recorded request.
 */
using Tunova.Web.Api;

namespace Tunova.Tests.Web;

public sealed class PagedListTests : WebState
{
    /// <summary>
    /// The first added parameter takes "?" unless the base already has a query, in which case it
    /// takes "&amp;". The cursor goes before the limit, a null mark with NONE adds no cursor, and a
    /// count of 0 leaves the limit out.
    /// </summary>
    [Theory]
    [InlineData("http://s/api/list", null, WebApiInfinityOrigin.NONE, 20, "http://s/api/list?limit=20")]
    [InlineData("http://s/api/list?level=3", "123", WebApiInfinityOrigin.AFTER, 20, "http://s/api/list?level=3&after=123&limit=20")]
    [InlineData("http://s/api/list", "abc", WebApiInfinityOrigin.BEFORE, 20, "http://s/api/list?before=abc&limit=20")]
    [InlineData("http://s/api/list", "abc", WebApiInfinityOrigin.AFTER, 0, "http://s/api/list?after=abc")]
    [InlineData("http://s/api/list", null, WebApiInfinityOrigin.NONE, 0, "http://s/api/list")]
    public void MakeUriJoinsCursorAndLimit(string uriBase, string? mark, WebApiInfinityOrigin origin, int count, string expected)
    {
        Assert.Equal(expected, WebApiInfinityList.MakeUri(uriBase, mark, origin, count));
    }

    /// <summary>
    /// A cursor of "0" means no further page and reads as null, just like null or a missing key.
    /// The number 12 is read as the text "12", and a missing count is 0.
    /// </summary>
    [Theory]
    [InlineData("{\"before\": \"0\", \"after\": null, \"list\": []}", null, null, 0)]
    [InlineData("{\"before\": 12, \"after\": \"x9\", \"count\": 40, \"list\": [{}]}", "12", "x9", 40)]
    [InlineData("{}", null, null, 0)]
    public void PageAnswerReadsItsCursors(string body, string? before, string? after, int count)
    {
        Server.Answer = _ => new TestServer.Reply(200, body);
        var page = Call<WebApiInfinityList.Response>(callback => new WebApiInfinityList(Runner, callback, Server.BaseUrl + "api/list", null, WebApiInfinityOrigin.NONE, 20).Started())!;

        Assert.Equal(before, page.Before);
        Assert.Equal(after, page.After);
        Assert.Equal(count, page.Count);
        Assert.Equal("/api/list?limit=20", Assert.Single(Server.Requests).Path);
    }

    [Fact]
    public void PageWithoutAListHasNone()
    {
        // Here list is an object and not an array: the page still arrives, with a null List.
        Server.Answer = _ => new TestServer.Reply(200, "{\"list\": {}}");

        Assert.Null(Call<WebApiInfinityList.Response>(callback => new WebApiInfinityList(Runner, callback, Server.BaseUrl + "l", null, WebApiInfinityOrigin.NONE, 0).Started())!.List);
    }

    [Fact]
    public void PostedPageCarriesTheCallersFormFields()
    {
        var request = new WebApiInfinityListPost(Runner, null, Server.BaseUrl + "api/level", "7", WebApiInfinityOrigin.AFTER, 10);
        // Fields must be added before Start. The cursor and limit stay in the query, and the
        // caller's field goes in the body.
        request.Args.AddFormField("level", 3);
        request.Start();
        Runner.RunUntilIdle();

        var sent = Assert.Single(Server.Requests);
        Assert.Equal(("POST", "/api/level?after=7&limit=10", "level=3"), (sent.Method, sent.Path, sent.BodyText));
    }
}
