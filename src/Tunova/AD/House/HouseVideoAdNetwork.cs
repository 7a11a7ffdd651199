/*
 * Keeps the set of placements with a video ready and plays them on the overlay HouseAds opens.
 * Initialize starts the first load of each placement, and Load adds it to the set after the delay.
 * Show takes it out, reloads it on closing and reports the result, or reports failure at once.
 */
using Microsoft.Extensions.Logging;

namespace Tunova.AD;

/// <summary>
/// The house video network: each placement has a video ready a load delay after the start and after each showing.
/// A video runs the countdown; closing it earlier skips it. It starts only for a seven-digit game identifier.
/// </summary>
public sealed class HouseVideoAdNetwork(HouseAds ads) : IVideoAdNetwork
{
    private static readonly string[] placements = [ADHelper.PLACEMENT_ID_VIDEO, ADHelper.PLACEMENT_ID_REWARDED_VIDEO];

    private readonly HashSet<string> ready = new(StringComparer.Ordinal);
    private bool started;

    public bool IsSupported => true;

    public bool Initialize(string gameId, bool testMode)
    {
        // Only 0 to 9 count as digits: "1234567" passes, "123456" and "12345a7" do not.
        if (gameId.Length != 7 || !gameId.All(char.IsAsciiDigit))
        {
            ads.Logger.LogWarning("house video adverts not started: the game identifier is not seven digits");
            return false;
        }

        // A repeated call still returns true but starts no second round of loads.
        if (!started)
        {
            started = true;
            foreach (var placement in placements)
            {
                Load(placement);
            }
        }

        ads.Logger.LogInformation("house video adverts started (test mode {TestMode})", testMode);
        return true;
    }

    public bool IsReady(string placement) => ready.Contains(placement);

    public void Show(string placement, string viewerId, Action<ShowResult> onFinished)
    {
        var overlay = IsReady(placement) ? ads.Open(ads.Timings.Countdown, placement == ADHelper.PLACEMENT_ID_REWARDED_VIDEO, clickable: false) : null;
        if (overlay is null)
        {
            onFinished(ShowResult.Failed);
            return;
        }

        ads.Logger.LogInformation("house video advert {Placement} shown for viewer {ViewerId}", placement, viewerId);
        // Done only with an overlay up, so a Show refused because of another advert leaves the
        // placement ready.
        ready.Remove(placement);
        overlay.Closed += watched =>
        {
            Load(placement);
            // With the default 5-second countdown, closing after 3 seconds gives Skipped and after
            // 6 Finished.
            onFinished(watched ? ShowResult.Finished : ShowResult.Skipped);
        };
    }

    private void Load(string placement)
    {
        if (ads.AfterLoadDelay(() => ready.Add(placement)) is null)
        {
            ads.Logger.LogWarning("house video advert {Placement} cannot load: the advert layer is gone", placement);
        }
    }
}
