/*
 * Works the settings popup through the shell and a running service, and checks what its controls
 * change: stored settings, the environment the next play is built with, the language, and the
 * Google account link. InitializeAsync swaps the static browser, build settings and Google sign-in
 * for test ones and loads the home screen; DisposeAsync restores the browser and the build
 * settings. Tests put their starting values in place, call Open to press the menu bar's button,
 * then act on the popup it returns. Anything the service answers is awaited by stepping frames.
 */
using Tunova.Ingame;
using Tunova.Login;
using Tunova.Scenes;
using Tunova.Server.Auth.Oidc;
using Tunova.Tests.Catalogue;
using Tunova.Tests.Login;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.UserConfig;
using Tunova.Web.Api;
using static Tunova.Ingame.IngameEnvironment;

namespace Tunova.Tests.Account.Settings;

/// <summary>The settings popup on the real shell and service: its switches, language, linking Google and signing out.</summary>
public sealed class SettingsPopupTests : IAsyncLifetime
{
    private readonly GameServices services = new GameServices().Use();

    /// <summary>
    /// Stands in for the system browser: Account picks who signs in, Failure tells why a sign-in
    /// broke, and Opened holds the addresses asked for.
    /// </summary>
    private readonly ScriptedBrowser browser = new();
    /// <summary>
    /// Captured while the instance is built, before InitializeAsync overwrites the static values,
    /// so DisposeAsync has the earlier ones to restore.
    /// </summary>
    private readonly IBrowserLauncher keptBrowser = Global.Browser;
    private readonly BuildSettings keptSettings = BuildSettings.Current;
    private CatalogueHarness app = null!;

    public async Task InitializeAsync()
    {
        app = await CatalogueHarness.StartAsync(accountScreens: true);
        // Needs the menu bar, which exists only once the harness has started.
        Indicator.AttachTo(app.Shell.App.MenuBar);
        Global.Browser = browser;
        // The copy made by "with" changes only the two sign-in values, and the client id has to be
        // one the service's development provider knows.
        BuildSettings.Current = keptSettings with { GoogleAuthority = "oidc", GoogleWebClientId = OidcOptions.DEVELOPMENT_CLIENT_ID };
        // A sign-in configured by an earlier test would carry that test's client.
        LoginHelper.Google = new DesktopGoogleSignIn();
        app.Shell.Load(SceneHome2.PATH);
    }

    /// <summary>
    /// The static values go back before the harness is disposed, so a failing disposal cannot leave
    /// them changed for later tests.
    /// </summary>
    public async Task DisposeAsync()
    {
        Global.Browser = keptBrowser;
        BuildSettings.Current = keptSettings;
        await app.DisposeAsync();
    }

    /// <summary>
    /// Pairs each toggle's view name with a test that must fail under the starting settings and
    /// pass after one click. Some are negated because the option starts on: pausing by Escape is
    /// set at first, so its entry expects the option to be gone. The simple effect shows as the
    /// absence of both the default and the heavy preset.
    /// </summary>
    public static TheoryData<string, Func<IngameEnvironment, bool>> Switches => new()
    {
        { "ToggleGradeLine", play => play.GradeLineY == ScenePlay.GRADE_LINE_BASE + ScenePlay.GRADE_LINE_COEF },
        { "TogglePauseViaEscape", play => !play.HasOption(GameOptions.GENERAL_ESCAPE_PAUSE) },
        { "ToggleEdgeSpace", play => play.HasOption(GameOptions.GENERAL_EDGE_EXPANSION) },
        { "ToggleHyperEffect", play => play.HasOption(GameOptions.GRAPHIC_PRESET_HEAVY) },
        { "ToggleSimpleEffect", play => !play.HasOption(GameOptions.GRAPHIC_PRESET_DEFAULT) && !play.HasOption(GameOptions.GRAPHIC_PRESET_HEAVY) },
        { "ToggleComplimentText", play => !play.HasOption(GameOptions.COMPLIMENT_TEXT) },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void EverySwitchChangesItsSettingAndTheNextPlayHonoursIt(string toggle, Func<IngameEnvironment, bool> honoured)
    {
        var options = Open();
        // Checked before the click as well, so a condition that already holds cannot pass the case
        // by itself.
        Assert.False(honoured(ScenePlay.CreateIngameEnvironment()));

        // Each toggle lies in a row named after it, as in
        // Content/ToggleEdgeSpaceRow/ToggleEdgeSpace. Renaming a row breaks this lookup.
        var control = (ControlToggle)options.Find("Card/ScrollList/Content/" + toggle + "Row/" + toggle)!;
        var before = control.Value.Value;
        control.Click();

        Assert.NotEqual(before, control.Value.Value);
        // The environment is built again here, because the one made before the click reflects the
        // old setting.
        Assert.True(honoured(ScenePlay.CreateIngameEnvironment()), toggle);
    }

    [Theory]
    [InlineData(1L, "Lv 1")]
    [InlineData(7L, "Lv 7")]
    [InlineData(16L, "Lv 15")]
    public void TheSettingsShowThePlayersOwnLevelInTheOneLevelStyle(long level, string shown)
    {
        // Changes the client's copy before the popup opens. Level 16 is expected to read "Lv 15",
        // so the displayed level stops at 15 while lower levels show as they are.
        WebApi.UserInfo.Value!.Level = level;

        var options = Open();

        Assert.Equal(shown, options.TextLevel.Value);
    }

    [Fact]
    public void TheMusicSwitchMutesTheMenuMusic()
    {
        var options = Open();
        // The first click must give false, so the test also relies on the music being on to begin
        // with.
        options.ToggleBgm.Click();
        Assert.False(UserConfigs.PlayBgm.Value);
        options.ToggleBgm.Click();
        Assert.True(UserConfigs.PlayBgm.Value);
    }

    [Theory]
    [InlineData("ToggleSimpleEffect", "ToggleHyperEffect")]
    [InlineData("ToggleHyperEffect", "ToggleSimpleEffect")]
    public void TheEffectSwitchesExcludeEachOtherAndTurningOneOffLeavesTheOther(string turnedOn, string other)
    {
        var options = Open();
        var on = (ControlToggle)options.Find("Card/ScrollList/Content/" + turnedOn + "Row/" + turnedOn)!;
        var off = (ControlToggle)options.Find("Card/ScrollList/Content/" + other + "Row/" + other)!;
        // Switches on the one that should end up off, so the next click has something to exclude.
        // The names "on" and "off" describe the state after that second click.
        off.Click();
        Assert.True(off.Value.Value);

        on.Click();
        Assert.True(on.Value.Value);
        Assert.False(off.Value.Value);
        Assert.False(UserConfigs.SimpleEffect.Value && UserConfigs.HyperEffect.Value);

        // Turning the chosen effect off again must not bring back the other, so both end up off.
        on.Click();
        Assert.False(off.Value.Value);
    }

    [Fact]
    public void ASwitchsKnobSitsInsideItAtTheEndOfItsState()
    {
        var options = Open();
        var path = options.ToggleBgm.Path;
        // Each round checks the state and then clicks to prepare the next, so the switch must
        // start on. Returning to true also covers the knob's way back.
        foreach (var on in new[] { true, false, true })
        {
            Assert.Equal(on, options.ToggleBgm.Value.Value);
            var track = app.Host.RectOf(path);
            var knob = app.Host.RectOf(path + "/Knob");
            Assert.True(app.Host.IsVisible(path + "/Knob"));
            Assert.True(knob.X >= track.X && knob.XMax <= track.XMax && knob.Y >= track.Y && knob.YMax <= track.YMax, $"the knob inside, on={on}");
            // The knob's centre must lie right of the track's centre when on, and not right of it
            // when off.
            Assert.Equal(on, knob.Center.X > track.Center.X);
            options.ToggleBgm.Click();
        }
    }

    [Fact]
    public void TheDropSpeedShownFollowsTheSettingWhileTheSettingsAreOpen()
    {
        var options = Open();
        // Written straight to the setting, not through the popup, so the row has to follow the
        // stored value. 1600 is shown divided by 1000, as "X 1.6".
        UserConfigs.DropSpeed.Value = 1600;
        app.Host.Step(1);
        Assert.Equal("X 1.6", SettingsViews.RowValue(options.ButtonDropSpeed).Value);
    }

    [Fact]
    public void APlayerWhoIsNotSuperSeesNoTestSwitchesAndTheyAreOff()
    {
        // Both are turned on first, so finding them false afterwards proves that opening the
        // settings switched them off. The parents are checked because the whole row has to be
        // hidden.
        UserConfigs.TestServer.Value = true;
        UserConfigs.TestMode.Value = true;
        var options = Open();

        Assert.False(options.ToggleTestMode.Parent!.ActiveSelf);
        Assert.False(options.ToggleTestServer.Parent!.ActiveSelf);
        Assert.False(UserConfigs.TestServer.Value);
        Assert.False(UserConfigs.TestMode.Value);
    }

    [Fact]
    public void ANewLanguageAppliesToTheOpenSettingsTheBarsAndTheScreen()
    {
        var options = Open();
        options.ButtonLanguage.Click();
        app.StepUntil(() => app.Popup<PopupLanguage>() is not null);
        var language = app.Popup<PopupLanguage>()!;
        // The buttons stand in the same order as LanguageCodes, so the code's position picks the
        // button. An unknown code gives -1 and fails on the indexer.
        app.Host.Click(language.Buttons[PopupLanguage.LanguageCodes.ToList().IndexOf("ko")].Path);
        app.Host.Click(language.ButtonOK.Path);
        app.StepUntil(() => app.Popup<PopupLanguage>() is null && app.Current is SceneHome2);
        app.Host.Step(2);

        Assert.Equal("ko", UserConfigs.Language.Value);
        // The Korean texts are written out instead of looked up, since a lookup would agree with
        // the screen even if both had stayed in the old language. The popup is the instance opened
        // before the change, so it must update in place.
        Assert.Equal("설정", ((Engine.Views.Text)options.Find("Card/TextTitle")!).Value);
        Assert.Equal("한국어", SettingsViews.RowValue(options.ButtonLanguage).Value);
        Assert.Equal("홈", ((Engine.Views.Text)app.Shell.App.MenuBar.ButtonHome.Find("Text")!).Value);
        Assert.Equal("새내기", ((Engine.Views.Text)app.Shell.App.MenuBar.StatusBar.Find("Indicator/TextTitle")!).Value);
        Assert.Contains(app.Popups, p => p is PopupAlert alert && alert.TextContent.Value == "언어가 변경되었습니다.");
    }

    [Theory]
    [InlineData("ar", true)]
    [InlineData("fr", false)]
    public void ChoosingALanguageSetsTheDirectionEveryTextStartsFrom(string code, bool rightToLeft)
    {
        var options = Open();
        options.ButtonLanguage.Click();
        app.StepUntil(() => app.Popup<PopupLanguage>() is not null);
        var language = app.Popup<PopupLanguage>()!;
        app.Host.Click(language.Buttons[PopupLanguage.LanguageCodes.ToList().IndexOf(code)].Path);
        app.Host.Click(language.ButtonOK.Path);
        app.StepUntil(() => app.Popup<PopupLanguage>() is null && app.Current is SceneHome2);

        Assert.Equal(rightToLeft, app.Host.Root.RightToLeft);
        var label = SettingsViews.RowLabel(options.ButtonLanguage);
        var lines = label.GetLayout()!;
        // A right-to-left line ends at the right edge: with XMax 300 and a width of 80 it starts
        // at 220. A left-to-right line starts at the left edge.
        Assert.Equal(rightToLeft ? label.Rect.XMax - lines.Width : label.Rect.X, label.LineOrigin(lines, 0).X, 2);
    }

    [Fact]
    public void LinkingGoogleThenSigningInWithItReachesTheSameAccountWithItsVyn()
    {
        // Kept before signing out, which clears the user info, so the account reached through
        // Google can be compared with the guest's.
        var guest = WebApi.UserInfo.Value!;
        var vyn = WebApi.Currency.Value!.Dia;
        var options = Open();
        // The row shows the link state only once it is known, so the click waits until it reads as
        // not connected.
        app.StepUntil(() => SettingsViews.RowValue(options.ButtonGoogle).Value == SceneManager.L["ui.popup.setting.account.withSocial.disconnected"]);

        app.Host.Click(options.ButtonGoogle.Path);
        // Also stops on a browser failure, so the next assertion reports its cause instead of the
        // wait running on.
        app.StepUntil(() => options.IsGoogleConnected || browser.Failure is not null);
        Assert.Null(browser.Failure);
        Assert.Equal(SceneManager.L["ui.popup.setting.account.withSocial.connected"], SettingsViews.RowValue(options.ButtonGoogle).Value);
        Assert.Contains(app.Popups, p => p is PopupAlert alert && alert.TextContent.Value == SceneManager.L["ui.popup.setting.alert.succeedToConnectToSocial"]);

        LoginHelper.Logout();
        Assert.Null(WebApi.UserInfo.Value);
        // Null means no answer yet, which keeps a refused sign-in (false) apart from one still
        // under way.
        bool? signedIn = null;
        LoginHelper.TryToLogin(ok => LoginHelper.TryToLoadSession(loaded => signedIn = ok && loaded), SocialPlatform.Google);
        app.StepUntil(() => signedIn is not null);
        Assert.True(signedIn);
        WebApi.RefreshCurrency();
        app.StepUntil(() => WebApi.Currency.Value is not null);

        Assert.Equal(guest.UserID, WebApi.UserInfo.Value!.UserID);
        Assert.Equal(guest.Level, WebApi.UserInfo.Value.Level);
        Assert.Equal(vyn, WebApi.Currency.Value!.Dia);
    }

    [Fact]
    public void TheWaitForTheBrowserIsShownWhereItOverlapsNoLabel()
    {
        var options = Open();
        app.StepUntil(() => SettingsViews.RowValue(options.ButtonGoogle).Value == SceneManager.L["ui.popup.setting.account.withSocial.disconnected"]);
        // No frame is stepped between this click and the assertions, so the row still holds the
        // message about waiting for the browser.
        options.ButtonGoogle.Click();

        var label = SettingsViews.RowLabel(options.ButtonGoogle);
        var value = SettingsViews.RowValue(options.ButtonGoogle);
        var width = value.Rect.Width;
        Assert.Equal(SceneManager.L["ui.win.login.browser"], value.Value);
        // Label and value share the row's width: in a row of 400 with a label of 150, the message
        // may take 250. A message as wide as the row passes only if the label takes no width.
        Assert.True(label.PreferredWidth + Math.Min(value.PreferredWidth, width) <= width, $"\"{label.Value}\" beside \"{value.Value}\"");
        Assert.True(value.PreferredHeight <= value.Rect.Height, "the message fits the row's height");
    }

    [Fact]
    public void AGoogleAccountOfAnotherPlayerIsRefusedWithTheServicesMessage()
    {
        browser.Account = "dev-player-2";
        var options = Open();
        options.ButtonGoogle.Click();
        app.StepUntil(() => options.IsGoogleConnected);
        // Clears the alerts left by the first link, so the wait for an alert below can only be met
        // by the refusal.
        PopupManager.CloseAll();
        LoginHelper.Logout();
        // A second guest, on a device identity of its own.
        app.Shell.Preferences.DeleteKey(LoginHelper.GUID_KEY);
        bool? other = null;
        LoginHelper.TryToLogin(ok => LoginHelper.TryToLoadSession(loaded => other = ok && loaded), SocialPlatform.Anony);
        app.StepUntil(() => other is not null);
        Assert.True(other);

        // The earlier popup was closed with the others, so a new one is opened for the second
        // guest.
        options = Open();
        options.ButtonGoogle.Click();
        app.StepUntil(() => app.Popups.OfType<PopupAlert>().Any());

        Assert.Equal(ProviderAccounts.MESSAGE_LINKED_ELSEWHERE, app.Popup<PopupAlert>()!.TextContent.Value);
        Assert.False(options.IsGoogleConnected);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("https://forum.tunova.test/", true)]
    public void TheForumIsOfferedOnlyWithAPageOfItsOwnAndOpensIt(string forum, bool offered)
    {
        // Builds on the settings made in InitializeAsync and must come before Open, as the popup
        // decides on the button when it opens. DisposeAsync undoes it.
        BuildSettings.Current = BuildSettings.Current with { ForumUrl = forum };
        UserConfigs.Language.Value = "ko";
        var options = Open();

        Assert.Equal(offered, options.ButtonForum.ActiveSelf);
        if (offered)
        {
            options.ButtonForum.Click();
            // Assert.Single proves that one click opened one page. AbsoluteUri adds a slash after
            // a bare host, so the expected address ends with one.
            Assert.Equal(forum, Assert.Single(browser.Opened).AbsoluteUri);
        }
    }

    [Fact]
    public void TheCouponButtonOpensTheCouponEntry()
    {
        var options = Open();
        options.ButtonCoupon.Click();
        app.StepUntil(() => app.Popup<PopupCoupon>() is not null);
        Assert.NotNull(app.Popup<PopupCoupon>());
    }

    /// <summary>
    /// Clicks through the host at the button's place on screen, so the menu bar must be showing,
    /// then steps until the popup exists. Call it again after closing popups, as the earlier
    /// reference belongs to a closed one.
    /// </summary>
    private PopupOption Open()
    {
        app.Host.Click(app.Shell.App.MenuBar.ButtonSettings.Path);
        app.StepUntil(() => app.Popup<PopupOption>() is not null);
        return app.Popup<PopupOption>()!;
    }
}
