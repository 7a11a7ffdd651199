/*
 * Plays the policy screen by clicking its parts, with the harness started directly at that screen
 * so that loading is skipped. The screen answers within the click, so the tests assert at once
 * without stepping frames. ButtonOK has two roles: on step one it leads to the ticks, on step two
 * it accepts them, which is why most tests here click it first. Results are read from the current
 * scene, the host's view, the stored preferences and the opened pages.
 */
using Tunova.Scenes;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UserConfig;

namespace Tunova.Tests.Account.Startup;

/// <summary>The policy screen's two steps; it needs no service.</summary>
public sealed class PolicyScreenTests
{
    private readonly GameServices services = new GameServices().Use();

    /// <summary>
    /// The trailing slash matters: the document test appends a page name directly to this value.
    /// </summary>
    private const string SERVICE = "http://127.0.0.1:9/";

    [Fact]
    public void ChoosingALanguageReloadsStepOneInIt()
    {
        using var game = new StartupHarness(SERVICE, start: ScenePolicy.PATH);

        game.Click(StartupHarness.On("policy", "LanguageGroup/ButtonLanguage0"));

        // Fetched after the click, because choosing a language reloads the screen.
        var policy = game.Scene<ScenePolicy>();
        Assert.Equal(0, policy.Step);
        Assert.Equal("ko", UserConfigs.Language.Value);
        Assert.Equal("언어를 선택하세요", game.Host.TextOf(StartupHarness.On("policy", "TextDescription")));
        Assert.Equal(StartupViews.COLOR_ACTIVE, game.Host.ColorOf(StartupHarness.On("policy", "LanguageGroup/ButtonLanguage0/Text")));
        Assert.Equal(StartupViews.COLOR_INACTIVE, game.Host.ColorOf(StartupHarness.On("policy", "LanguageGroup/ButtonLanguage1/Text")));
        // The menu bar lies outside the scene's own view path, so this shows that the new language
        // reaches the shell too.
        Assert.Equal("홈", game.Host.TextOf("Panel/MenuBar/Menu/ButtonHome/Text"));
    }

    /// <summary>
    /// Policy and private are required, push is not: ticking just the first two enables OK. In the
    /// last row ToggleAll ticks everything and TogglePrivate takes one required tick back, so OK is
    /// off again.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ToggleAll" }, true)]
    [InlineData(new[] { "ToggleAll", "ToggleAll" }, false)]
    [InlineData(new[] { "TogglePush" }, false)]
    [InlineData(new[] { "TogglePolicy" }, false)]
    [InlineData(new[] { "TogglePolicy", "TogglePrivate" }, true)]
    [InlineData(new[] { "ToggleAll", "TogglePrivate" }, false)]
    public void StepTwoNeedsBothRequiredTicks(string[] taps, bool okEnabled)
    {
        using var game = new StartupHarness(SERVICE, start: ScenePolicy.PATH);
        game.Click(StartupHarness.On("policy", "ButtonOK"));

        foreach (var tap in taps)
        {
            game.Click(StartupHarness.On("policy", "TermsGroup/" + tap));
        }

        var policy = game.Scene<ScenePolicy>();
        Assert.Equal(okEnabled, policy.ButtonOK.Interactable);
        Assert.Equal(okEnabled ? StartupViews.SpriteActive : StartupViews.SpriteInactive, policy.ButtonOK.Sprite);
    }

    [Fact]
    public void UntickingAcceptAllClearsTheOtherTicks()
    {
        using var game = new StartupHarness(SERVICE, start: ScenePolicy.PATH);
        game.Click(StartupHarness.On("policy", "ButtonOK"));

        game.Click(StartupHarness.On("policy", "TermsGroup/ToggleAll"));
        // The first click set all the ticks; this second one must clear them, push included, which
        // the state of OK alone would not show.
        game.Click(StartupHarness.On("policy", "TermsGroup/ToggleAll"));

        var policy = game.Scene<ScenePolicy>();
        Assert.All([policy.TogglePolicy, policy.TogglePrivate, policy.TogglePush], toggle =>
        {
            Assert.False(toggle.Value.Value);
            Assert.Equal(StartupViews.TickOff, toggle.Sprite);
        });
    }

    [Fact]
    public void ReturningToStepOneAndBackKeepsTheTicks()
    {
        using var game = new StartupHarness(SERVICE, start: ScenePolicy.PATH);
        game.Click(StartupHarness.On("policy", "ButtonOK"));
        game.Click(StartupHarness.On("policy", "TermsGroup/ToggleAll"));

        game.Click(StartupHarness.On("policy", "ButtonReturn"));
        // Confirms that step one is back; otherwise the next click on OK would accept the ticks
        // instead of returning to them.
        Assert.False(game.Host.IsVisible(StartupHarness.On("policy", "TermsGroup")));
        game.Click(StartupHarness.On("policy", "ButtonOK"));

        Assert.True(game.Scene<ScenePolicy>().ButtonOK.Interactable);
    }

    [Fact]
    public void AcceptingStoresTheAnswersAndGoesToTheSignIn()
    {
        using var game = new StartupHarness(SERVICE, start: ScenePolicy.PATH);
        game.Click(StartupHarness.On("policy", "ButtonOK"));
        game.Click(StartupHarness.On("policy", "TermsGroup/TogglePolicy"));
        game.Click(StartupHarness.On("policy", "TermsGroup/TogglePrivate"));

        game.Click(StartupHarness.On("policy", "ButtonOK"));

        Assert.Equal(SceneLogin.PATH, game.CurrentPath);
        Assert.Equal(1, game.Preferences.GetInt("PolicyAccepted"));
        // The default of -1 tells a stored 0 from a missing key: an unticked push is written down
        // as a refusal.
        Assert.Equal(0, game.Preferences.GetInt("PushAccepted", -1));
    }

    [Theory]
    [InlineData("ButtonViewPolicy", "terms")]
    [InlineData("ButtonViewPrivate", "privacy")]
    public void EachViewButtonOpensItsOwnDocumentFromTheService(string button, string page)
    {
        // The three values differ so that a mix-up shows: ButtonViewPolicy must open TermsUrl, not
        // PolicyUrl.
        BuildSettings.Current = BuildSettings.Current with { PolicyUrl = "policy", TermsUrl = "terms", PrivacyUrl = "privacy" };
        using var game = new StartupHarness(SERVICE, start: ScenePolicy.PATH);
        game.Click(StartupHarness.On("policy", "ButtonOK"));

        game.Click(StartupHarness.On("policy", "TermsGroup/" + button));

        // Single also fails if one click opens two pages.
        Assert.Equal(SERVICE + page, Assert.Single(game.Opened).AbsoluteUri);
    }
}
