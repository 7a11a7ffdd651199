using System.Xml.Linq;
using Tunova.UI;
using Tunova.Web.Api;
using Tunova.Web.Config;

namespace Tunova.Tests.Web;

public sealed class ConfigTests : WebState
{
    private const string SHEET = "<locs><loc key=\"word.ok\"><en>Fine</en></loc><loc key=\"word.new\"><en>New</en></loc></locs>";

    private readonly Localization2 shipped = new(XDocument.Parse("<locs><loc key=\"word.ok\"><en>OK</en><ko>확인</ko></loc></locs>"), Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);

    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    public void ConfigurationAnswersAtOnceThenTheSheetIsMerged(string mark)
    {
        Serve(mark + SHEET);
        var order = new List<string>();
        WebConfig? config = null;
        WebApi.RefreshConfig(answer =>
        {
            config = answer;
            order.Add("callback");
            order.AddRange(Log);
        }, shipped);
        Runner.RunUntilIdle();

        Assert.NotNull(config);
        Assert.Same(config, WebApi.Config.Value!.WebConfig);
        Assert.Equal("callback", order[0]);
        Assert.DoesNotContain("loc merged", order);
        Assert.Contains("loc merged", Log);
        Assert.Equal("Fine", shipped["word.ok"]);
        Assert.Equal("New", shipped["word.new"]);
        shipped.Language = "ko";
        Assert.Equal("확인", shipped["word.ok"]);
    }

    [Theory]
    [InlineData(200, "<locs><loc key=")]
    [InlineData(404, "")]
    public void BrokenSheetKeepsTheShippedStrings(int status, string sheet)
    {
        Serve(sheet, status);
        WebApi.RefreshConfig(null, shipped);
        Runner.RunUntilIdle();

        Assert.Contains(Log, line => line.StartsWith("loc merge failed : ", StringComparison.Ordinal));
        Assert.Equal("OK", shipped["word.ok"]);
    }

    [Fact]
    public void UnreadableConfigurationAnswersNone()
    {
        var json = Samples.Config();
        json.Remove("MOOD");
        Server.Routes["/api/v2/config"] = new TestServer.Reply(200, json.ToJsonString());
        var answered = false;
        WebConfig? config = null;
        WebApi.RefreshConfig(answer => (answered, config) = (true, answer), shipped);
        Runner.RunUntilIdle();

        Assert.True(answered);
        Assert.Null(config);
        Assert.Null(WebApi.Config.Value);
        Assert.Null(Assert.Single(Server.Requests).Header("X-Authorization"));
    }

    private void Serve(string sheet, int status = 200)
    {
        var json = Samples.Config();
        json["LOCALIZATION_XML_URL"] = Server.BaseUrl + "loc.xml";
        Server.Routes["/api/v2/config"] = new TestServer.Reply(200, json.ToJsonString());
        Server.Routes["/loc.xml"] = new TestServer.Reply(status, sheet);
    }
}
