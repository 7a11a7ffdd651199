/*
 * Walks the game's screens in each offered language and collects the texts that overflow their
 * boxes. Screens supplies named actions, each of which brings one screen to a settled state
 * through the harness; the test sets the language, runs the action, measures, then closes the
 * popups before the next. Frames advance only when the code steps the host, so each action must
 * step until its content has arrived, or empty boxes would be measured. Load, Show and StartPlay
 * hold the steps the actions share.
 */
using Tunova.Engine.Audio;
using Tunova.Guides;
using Tunova.Scenes;
using Tunova.Tests.Catalogue;
using Tunova.Tests.Shell;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.Tests.Localization;

/// <summary>
/// Every screen a player meets, opened in each of the eight languages at the default window size, with no text wider
/// or taller than the box it is drawn in.
/// </summary>
public sealed class TextFitTests : IAsyncLifetime
{
    private readonly GameServices services = new GameServices().Use();

    private CatalogueHarness app = null!;

    /// <summary>
    /// The harness comes first because the startup and play screens are registered in its shell's
    /// resources. Both registrations must precede the first Load of such a screen.
    /// </summary>
    public async Task InitializeAsync()
    {
        app = await CatalogueHarness.StartAsync(accountScreens: true);
        StartupScreens.Register(app.Shell.Resources);
        PlayScreens.Register(app.Shell.Resources, new SilentAudioDevice(), app.Shell.Preferences);
    }

    public async Task DisposeAsync() => await app.DisposeAsync();

    /// <summary>
    /// The tutorial is played once, before the loops, and its result and server answer are shown
    /// again in every language. The assertion comes after the last screen, so a failure lists all
    /// overflows together, sorted and led by the language code.
    /// </summary>
    [FontFact]
    public void NoTextOverflowsItsBoxOnAnyScreenInAnyLanguage()
    {
        var (result, answer) = app.PlayTutorial();
        // A fault of the menu bar shows on every screen: each is told once.
        var faults = new SortedSet<string>();
        foreach (var language in PopupLanguage.LanguageCodes)
        {
            foreach (var (name, open) in Screens(result, answer))
            {
                // Both the stored setting and the scene manager's language change before the
                // screen opens, so its texts are laid out in the language under test.
                UserConfigs.Language.Value = language;
                SceneManager.SetLanguage(language);
                open();
                faults.UnionWith(TextFit.Overflows(app.Host.Root).Select(fault => $"{language} {fault}"));
                // Matches only a play whose loading view is showing, which the "play" action
                // switches on by hand. "Pause" also ends on a play scene but does not ask for that
                // view.
                if (app.Current is ScenePlay { ObjectLoading.ActiveSelf: true } play)
                {
                    // The loading shows one tip of many, at random: each is laid out in its box.
                    for (var tip = 0; tip < ScenePlay.TIPS_COUNT; tip++)
                    {
                        play.TextTips.Value = SceneManager.L["loading.tips." + tip];
                        faults.UnionWith(TextFit.Overflows(play.ObjectLoading).Select(fault => $"{language} {fault}"));
                    }
                }
                // Popups outlive the action that opened them. Closing them and stepping two frames
                // keeps one screen's texts out of the next measurement.
                PopupManager.CloseAll();
                app.Host.Step(2);
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Runs lazily: an action does nothing until the caller invokes it, by which time the language
    /// is set. The order matters little, as each action loads or opens what it needs itself.
    /// </summary>
    private IEnumerable<(string Name, Action Open)> Screens(Ingame.IIngameResultReadOnly result, WebApiPlayEnd.Response answer)
    {
        yield return ("policy", () => Load(ScenePolicy.PATH));
        yield return ("terms", () =>
        {
            Load(ScenePolicy.PATH);
            app.Host.Click(((ScenePolicy)app.Current!).ButtonOK.Path);
            app.Host.Step(2);
        }
        );
        yield return ("sign-in", () => Load(SceneLogin.PATH));
        yield return ("nickname", () => Load(SceneNickname.PATH));
        yield return ("home", () =>
        {
            Load(SceneHome2.PATH);
            var home = (SceneHome2)app.Current!;
            // The rows are filled after the scene has loaded, so the fixed wait in Load is not
            // enough; measuring waits for every ranked row and at least one challenge track.
            app.StepUntil(() => home.RankedTrack.All(row => row.ActiveSelf) && home.ChallengeTracks.Count > 0);
        }
        );
        foreach (var tab in new[] { "top", "pay", "new", "diff" })
        {
            yield return ("tracks " + tab, () =>
            {
                Load(SceneTracks2.PATH, new() { ["tab"] = tab });
                app.StepFor(TimeSpan.FromMilliseconds(300));
            }
            );
        }
        yield return ("search", () => Load(SceneSearch2.PATH));
        yield return ("track", () => app.StepUntil(() => app.OpenTrack("Neon Harbour").TextPrice.Value != ""));
        yield return ("buy question", () =>
        {
            var page = app.OpenTrack("Neon Harbour");
            // The play button becomes interactable only some frames after the page opens; the
            // click waits for that, then two frames let the question appear.
            app.StepUntil(() => page.ButtonPlay.Interactable);
            page.ButtonPlay.Click();
            app.Host.Step(2);
        }
        );
        yield return ("artist", () =>
        {
            var page = app.OpenTrack("Neon Harbour");
            page.ButtonArtist.Click();
            // Waits in two stages: first for the artist's data to reach the popup, then 200 ms
            // more for the views to follow it.
            app.StepUntil(() => app.Popup<PopupArtist>() is { Artist.CurrentValue: not null });
            app.StepFor(TimeSpan.FromMilliseconds(200));
        }
        );
        yield return ("result", () =>
        {
            Global.ShowTrackPopup(app.TutorialId, false, 0, true, result, answer);
            // The popup is ready only when its result group is visible and the score reads 100000,
            // so a score text still on its way there is not what gets measured.
            app.StepUntil(() => app.Popup<PopupTrack2>() is { GroupResult.ActiveInHierarchy: true } page && page.TextResultScore.Value == "100000");
        }
        );
        yield return ("own music", () => Show<PopupAddMusic>(PopupAddMusic.PATH));
        yield return ("settings", () => Show<PopupOption>(PopupOption.PATH));
        yield return ("language", () => Show<PopupLanguage>(PopupLanguage.PATH));
        yield return ("coupon", () => Show<PopupCoupon>(PopupCoupon.PATH));
        yield return ("level ladder", () => PopupLevelDetail.Open());
        yield return ("notices", () =>
        {
            var notices = Show<PopupEvent>(PopupEvent.PATH);
            app.StepUntil(() => notices.Items.Count > 1 && notices.Items[0].TextContent.Value != "");
        }
        );
        // StartPlay returns once loading is over, so the loading view is shown again here for the
        // tips to be measured in it.
        yield return ("play", () => StartPlay().ObjectLoading.SetActive(true));
        yield return ("pause", () =>
        {
            StartPlay().ButtonPause.Click();
            app.Host.Step(2);
        }
        );
        yield return ("calibration", () =>
        {
            // The silent device reports no output delay; a sound card's report is laid out as it would be.
            Show<PopupSync2>(PopupSync2.PATH).TextDevice.Value = TrackText.Format("ui.popup.sync.device", 30);
            app.Host.Step();
        }
        );
        yield return ("walkthrough", () =>
        {
            Show<PopupIngameTutorial>(PopupIngameTutorial.PATH);
            app.Host.StepSeconds(1.5f);
        }
        );
        yield return ("ready", () =>
        {
            var walkthrough = Show<PopupIngameTutorial>(PopupIngameTutorial.PATH);
            walkthrough.ButtonSkip.Click();
            app.Host.Step(2);
        }
        );
    }

    // A play loaded and counting in, which plays by itself.
    private ScenePlay StartPlay()
    {
        Load(ScenePlay.PATH, new() { ["track_id"] = app.Tracks["Paper Moons"], ["difficulty"] = 0, ["test_mode"] = true });
        var play = (ScenePlay)app.Current!;
        // Comparing with the whole mask demands all of its bits. With a mask of 0b110, a status of
        // 0b010 would keep waiting, where a plain non-zero test would let it through.
        app.StepUntil(() => (play.CurrentStatus & ScenePlay.READY_MASK) == ScenePlay.READY_MASK);
        return play;
    }

    /// <summary>
    /// The 100 ms of stepping let the scene change take effect, so that callers can cast
    /// app.Current right after.
    /// </summary>
    private void Load(string path, Dictionary<string, object?>? args = null)
    {
        app.Shell.Load(path, args);
        app.StepFor(TimeSpan.FromMilliseconds(100));
    }

    private T Show<T>(string path) where T : Popup
    {
        var popup = PopupManager.Show<T>(path)!;
        app.Host.Step(2);
        return popup;
    }
}
