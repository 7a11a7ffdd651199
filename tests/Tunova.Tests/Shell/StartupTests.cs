using Tunova.Web.Api;

namespace Tunova.Tests.Shell;

public sealed class StartupTests
{
    private readonly GameServices services = new GameServices().Use();

    [Theory]
    [InlineData(true, "test-key")]
    [InlineData(false, "prod-key")]
    public void AnalyticsStartOnceWithTheKeyOfTheServiceInUse(bool onTestServer, string key)
    {
        var saved = BuildSettings.Current;
        var savedPrefix = WebApi.API_PREFIX;
        BuildSettings.Current = saved with
        {
            TestServerUrl = "http://127.0.0.1:5081/",
            AnalyticsTestKey = "test-key",
            AnalyticsKey = "prod-key",
        };
        WebApi.API_PREFIX = onTestServer ? "http://127.0.0.1:5081/" : "http://127.0.0.1:5080/";
        try
        {
            var shell = new ShellHarness();

            Assert.Equal([key], shell.Analytics.Keys);
        }
        finally
        {
            BuildSettings.Current = saved;
            WebApi.API_PREFIX = savedPrefix;
        }
    }

    [Fact]
    public void TheTextsFollowTheLanguageSetting()
    {
        var stored = new Engine.Preferences.MemoryPreferences();
        stored.SetString("Language", "ko");

        var shell = new ShellHarness(preferences: stored);

        Assert.Equal("ko", UI.SceneManager.L.Language);
        Assert.Equal("홈", shell.Host.TextOf("Panel/MenuBar/Menu/ButtonHome/Text"));
    }
}
