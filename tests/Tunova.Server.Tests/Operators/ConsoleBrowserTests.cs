using System.Globalization;
using OpenQA.Selenium;
using OpenQA.Selenium.Support.UI;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Operators;

/// <summary>The console in a real browser: an operator signs in, sees a play arrive, judges a flagged play by its drawing and unflags it.</summary>
public sealed class ConsoleBrowserTests
{
    [Fact]
    public async Task OperatorSeesAPlayArriveJudgesAFlaggedPlayByEyeAndUnflagsIt()
    {
        await using var service = await TestService.StartAsync(settings: new() { ["Tunova:Operators:SampleSeconds"] = "1" });
        using var op = await service.SignInAsync();
        var (_, code) = await OperatorSetup.GrantAsync(service, op);
        using var player = await service.SignInAsync();
        await player.PutRawAsync("api/user/me", """{"user_name":"Mashy"}""");
        var (playId, score) = await OperatorSetup.FlaggedPlayAsync(player);
        await FirstRunsAsync(service);

        using var chromium = new HeadlessChromium();
        var browser = chromium.Driver;
        var wait = new WebDriverWait(browser, TimeSpan.FromSeconds(5));

        // Open the console and sign in with the code the service's command printed.
        browser.Navigate().GoToUrl(new Uri(service.BaseAddress, "console/"));
        wait.Until(b => b.FindElement(By.Id("signin")).Displayed);
        browser.FindElement(By.Id("signin-code")).SendKeys(code);
        browser.FindElement(By.Id("signin-button")).Click();
        wait.Until(b => b.FindElement(By.Id("view-live")).Displayed && b.FindElement(By.Id("live-plays")).Text != "–");
        var before = int.Parse(browser.FindElement(By.Id("live-plays")).Text, CultureInfo.InvariantCulture);

        // A test client plays; the live figures show it within 5 s.
        using var other = await service.SignInAsync();
        await other.PlayAsync(OperatorSetup.TUTORIAL, 0, SimulatedPlay.Run(TestCatalogue.EASY, TestCatalogue.LENGTH, 0));
        wait.Until(b => int.Parse(b.FindElement(By.Id("live-plays")).Text, CultureInfo.InvariantCulture) == before + 1);
        wait.Until(b => b.FindElement(By.Id("live-p99")).Text.EndsWith("ms", StringComparison.Ordinal));
        chromium.Screenshot("console-live");

        // The first-run funnel from the analytics the game sent.
        browser.FindElement(By.CssSelector("#tabs button[data-view=funnel]")).Click();
        wait.Until(b => b.FindElements(By.CssSelector("#funnel .funnel-row")).Count == 6);
        Assert.Contains("3 players", browser.FindElement(By.Id("funnel")).Text, StringComparison.Ordinal);
        Assert.Contains("First Steps", browser.FindElement(By.Id("tracks-table")).Text, StringComparison.Ordinal);
        chromium.Screenshot("console-funnel");

        // Open the flagged play: its drawing holds the chart's notes and the player's presses.
        browser.FindElement(By.CssSelector("#tabs button[data-view=flagged]")).Click();
        var row = wait.Until(b => b.FindElement(By.CssSelector($"#flagged-table tr[data-play-id='{playId}']")));
        Assert.Contains("Mashy", row.Text, StringComparison.Ordinal);
        Assert.Contains("claimed 100000", row.Text, StringComparison.Ordinal);
        row.FindElement(By.CssSelector("button.open-play")).Click();
        wait.Until(b => b.FindElement(By.Id("play")).Displayed);
        Assert.Equal("Not on this chart's ranking.", browser.FindElement(By.Id("play-standing")).Text);
        var colours = (long)browser.ExecuteScript("""
            const c = document.getElementById('play-drawing'), d = c.getContext('2d').getImageData(0, 0, c.width, c.height).data;
            const seen = new Set();
            for (let i = 0; i < d.length; i += 4) if (d[i + 3] > 0) seen.add(d[i] + ',' + d[i + 1] + ',' + d[i + 2]);
            return seen.size;
            """)!;
        Assert.True(colours > 6, $"the drawing shows {colours} colours");
        chromium.Screenshot("console-flagged-play");

        // Unflag it: the play enters the chart's ranking, on the page and in the game's own ranking.
        browser.FindElement(By.Id("unflag-button")).Click();
        wait.Until(b => b.FindElement(By.Id("play-standing")).Text.StartsWith("On this chart's ranking: #", StringComparison.Ordinal));
        Assert.Contains(score.ToString(CultureInfo.InvariantCulture), browser.FindElement(By.Id("play-standing")).Text, StringComparison.Ordinal);
        Assert.Equal(score, (await player.GetAsync("api/product/1/rank?difficulty=0")).Json.GetProperty("score").GetInt32());
        Assert.Empty(browser.FindElements(By.CssSelector($"#flagged-table tr[data-play-id='{playId}']")));
    }

    /// <summary>Three players' first runs as the game reports them, going less far each.</summary>
    private static async Task FirstRunsAsync(TestService service)
    {
        string[] steps = ["SELECT_LANGUAGE", "ACCEPT_TERMS", "LOGIN", "FINISH_TUTORIAL_PART_2", "END_SONG", "PURCHASE_SONG"];
        foreach (var reached in new[] { 6, 5, 3 })
        {
            using var client = await service.SignInAsync();
            var events = string.Join(",", steps.Take(reached).Select(name => $$$"""{"name":"{{{name}}}","time":0,"properties":{}}"""));
            var answer = await client.PostJsonAsync("api/analytics", "{\"events\":[" + events + "]}");
            Assert.Equal(System.Net.HttpStatusCode.OK, answer.Status);
        }
    }
}
