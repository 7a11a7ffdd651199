using System.Numerics;
using Tunova.AD;
using Tunova.Engine;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;
using Tunova.Tests.Localization;
using Tunova.Tests.Resources;
using Tunova.Tests.Web;
using Tunova.UI;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Tests.AD;

/// <summary>
/// The house adverts on a headless frame loop whose window focus goes through <see cref="AdFocusBackend"/>, the
/// game's built-in texts, advert identifiers in the build settings, and a signed-in player served on loopback.
/// Adverts load 1 s after they are asked for and count down 5 s.
/// </summary>
public abstract class AdState : WebState
{
    protected const float FRAME = 1f / 60f;

    private readonly BuildSettings settings = BuildSettings.Current;

    protected AdState()
    {
        Backend = new HeadlessBackend(540, 960, FRAME);
        HouseAds? ads = null;
        Loop = new FrameLoop(new AdFocusBackend(Backend, () => ads?.Shown));
        WebApi.Runner = new ViewRoutineRunner(Loop.Root.Add(new View("_webApi")));
        BuildSettings.Current = settings with
        {
            AdUnitInterstitial = "house/interstitial",
            AdUnitRewarded = "house/rewarded",
            AdUnitBanner = "house/banner",
        };
        Localization = LocalizationLoader.LoadBuiltIn(AdLog);
        Ads = ads = new HouseAds(Loop.Root, Localization, AdLog, new HouseAdTimings(LoadDelay: 1f, Countdown: 5f));
        ADHelper.Init(Ads, AdLog);
    }

    protected HeadlessBackend Backend { get; }

    protected FrameLoop Loop { get; }

    protected HouseAds Ads { get; }

    protected Localization2 Localization { get; }

    protected RecordingLogger AdLog { get; } = new();

    /// <summary>The advert lines logged so far, in order, without the house adverts' own notes.</summary>
    protected List<string> AdLines => AdLog.Entries.Select(e => e.Message).Where(m => !m.StartsWith("house ", StringComparison.Ordinal)).ToList();

    public override void Dispose()
    {
        ADHelper.Shutdown();
        BuildSettings.Current = settings;
        base.Dispose();
    }

    /// <summary>Signs the player in through the service, with the given advert standing.</summary>
    protected void SignInAs(bool premium = false, bool adSkip = false)
    {
        var user = Samples.User();
        user["has_premium"] = premium;
        user["has_adskip"] = adSkip;
        Server.Routes["/api/user/me"] = new TestServer.Reply(200, user.ToJsonString());
        var done = false;
        WebApi.RefreshUserInfo(ok => done = ok);
        StepUntil(() => done);
    }

    protected void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.RunFrame(FRAME);
        }
    }

    protected void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FRAME - 1e-4f));

    /// <summary>Steps frames until the condition holds; a service call takes real time on loopback.</summary>
    protected void StepUntil(Func<bool> done) => RealTime.StepUntil(() => Step(), done);

    protected View Get(string path) =>
        Loop.Root.Find(path) ?? throw new InvalidOperationException($"no view at \"{path}\"");

    /// <summary>Presses and releases the mouse on the middle of the view, a frame each.</summary>
    protected void Click(string path)
    {
        var centre = Get(path).CanvasRect.Center;
        Backend.Devices.PointerPosition = Loop.Viewport.CanvasToPixel(centre);
        Backend.Devices.PointerDown = true;
        Step();
        Backend.Devices.PointerDown = false;
        Step();
    }

    protected Vector2 CanvasSize => Loop.Viewport.CanvasSize;
}
