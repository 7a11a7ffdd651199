using Tunova.Analytics;
using Tunova.Engine;
using Tunova.Ingame;
using Tunova.UI;
using Tunova.Web.Api;

namespace Tunova.Scenes;

public sealed partial class ScenePlay
{
    private bool submitting;

    /// <summary>The binary input log sent with a result: a 32-bit zero, six bytes per press or release, zero-padded.</summary>
    public static byte[] IngameResultInputToBytes(IReadOnlyList<IngameInputInfo> inputInfos) => InputLog.ToBytes(inputInfos);

    /// <summary>How a play's end reads in analytics.</summary>
    public static EndStatus EndStatusOf(EndType endType, bool retry) => endType switch
    {
        EndType.Abandon => retry ? EndStatus.Retry : EndStatus.Giveup,
        EndType.Fail => EndStatus.Fail,
        _ => EndStatus.Success,
    };

    /// <summary>
    /// Reports the play and leaves. Sends the end-of-song analytics; in test mode, after an offline play start or for
    /// an error it leaves without sending. Otherwise it sends the result once; a result that cannot be built or
    /// sent asks the player whether to try again (yes: this whole procedure again; no: leave without an answer).
    /// A successful retry play starts the same track again.
    /// </summary>
    public void SendResult(long productID, int difficulty, EndType endType, IIngameResultReadOnly? ingameResult, bool retry)
    {
        if (submitting)
        {
            return;
        }
        submitting = true;
        Blocker.SetActive(true);

        var endStatus = EndStatusOf(endType, retry);
        var clock = time;
        if (productInfo is { } product)
        {
            WebApi.RefreshUserProperty(_ =>
            {
                if (WebApi.UserProperty.Value is { } property)
                {
                    PlayAnalytics.Try(() => AmplitudeManager.SetUser(property));
                }
                PlayAnalytics.Send(new AmplitudeEventEndSong(product, difficulty, endStatus.ToString(), ingameResult?.TotalScore ?? 0, ingameResult?.IsCompleted ?? false, clock));
            });
        }

        if (ingameEnvironment.HasOption(IngameEnvironment.GameOptions.SPECIAL_TESTMODE) || Has(Status.REQUEST_OFFLINE) || endType == EndType.Error
            || ingameResult == null || ingameLogic == null)
        {
            Exit(productID, difficulty, endType, ingameResult, null);
            return;
        }

        var logic = ingameLogic;
        int[] hitCounts = [ingameResult.HitCountPerfect, ingameResult.HitCountGreat, ingameResult.HitCountGood, ingameResult.HitCountBad, ingameResult.MissCount];
        try
        {
            WebApiPlayEnd? end = null;
            end = WebApi.PlayEnd(response => PlayEndAnswered(productID, difficulty, endType, ingameResult, retry, response, end!.RefusalMessage),
                requestID, productID, difficulty, logic.IngameResult.TotalScore, (int)endType, logic.Combo == logic.NoteCount, hitCounts,
                clock, ingameEnvironment.Sync, ingameEnvironment.Speed * DROPSPEED_COEF + DROPSPEED_BASE,
                IngameResultInputToBytes(ingameResult.InputInfos), retry);
        }
        catch (InvalidOperationException e)
        {
            Log.Warning("play {PlayId}: the result could not be prepared: {Error}", requestID, e.Message);
            AskAgain("ui.win.ingame.yesno.retryToSendResult2", productID, difficulty, endType, ingameResult, retry);
        }
    }

    /// <summary>
    /// Leaves the screen behind the radial wipe, back to the screen the play was started from, and opens the track page
    /// there: on its result page with the result and the service's answer (either may be none), without a result
    /// after an error (with the alert), or for the tutorial play the level-up notice the answer brings.
    /// </summary>
    public void Exit(long productID, int difficulty, EndType endType, IIngameResultReadOnly? ingameResult, WebApiPlayEnd.Response? response)
    {
        var product = productInfo;
        var wasTutorial = tutorial;
        var artist = fromArtist;
        SceneManager.ShowRadial(() =>
        {
            SceneManager.HideRadial();
            SceneManager.LoadBack();
            if (artist && product != null)
            {
                Global.ShowArtistPopup(product.ArtistID);
            }
            Log.Info("play of track {TrackId} ({Difficulty}) left as {EndType}, {FanPoints} fan points (none without the service's answer): {Title}", productID, difficulty, endType, response?.Fanpoint, product?.Title);
            if (endType == EndType.Error)
            {
                Global.ShowTrackPopup(productID, artist, difficulty, false, null, null);
                SceneManager.ShowAlert(SceneManager.L["ui.win.ingame.error.failedToLoadTrackInfo"], null);
                return;
            }
            if (endType == EndType.Complete && wasTutorial)
            {
                var score = ingameResult?.TotalScore ?? 0;
                WebApi.RefreshUserInfo(_ =>
                {
                    PlayAnalytics.Send(new AmplitudeEventFinishTutorial2(score));
                    if (response is { IsSucceed: true, LevelUp: > 0 })
                    {
                        PopupManager.Show<PopupLevelUp>(PopupLevelUp.PATH)?.Setup(response.LevelUpReward, WebApi.UserInfo.Value?.NotesNextUnlockCount ?? 0, response.LevelUp);
                    }
                });
                return;
            }
            Global.ShowTrackPopup(productID, artist, difficulty, false, ingameResult, response);
        });
    }

    /// <summary>
    /// The service refused the play (a track not bought, a chart that is gone): its reason is shown over the play
    /// screen, which never starts, and closing it leads back to the track page, where the player can act on it.
    /// </summary>
    public void LeaveRefused(string message)
    {
        if (leaving)
        {
            return;
        }
        leaving = true;
        Blocker.SetActive(true);
        Log.Warning("the service refused to start a play of track {TrackId} ({Difficulty}): {Message}", productID, difficulty, message);
        // A closed wipe would hide the alert.
        SceneManager.HideRadial();
        SceneManager.ShowAlert(message, () => Exit(productID, difficulty, EndType.Unknown, null, null));
    }

    private void PlayEndAnswered(long productID, int difficulty, EndType endType, IIngameResultReadOnly ingameResult, bool retry, WebApiPlayEnd.Response? response, string? refusal)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (refusal != null)
        {
            // Sending a refused result again would be refused again: the player reads why, and the page shows the counts.
            Log.Warning("play {PlayId}: the service refused the result ({Refusal}); score {Score} is not recorded", requestID, refusal, Math.Round(ingameResult.TotalScore));
            SceneManager.ShowAlert(refusal, () => Exit(productID, difficulty, endType, ingameResult, null));
            return;
        }
        if (response is not { IsSucceed: true })
        {
            Log.Warning("play {PlayId}: the service did not take the result", requestID);
            AskAgain("ui.win.ingame.yesno.retryToSendResult", productID, difficulty, endType, ingameResult, retry);
            return;
        }
        if (!retry)
        {
            Exit(productID, difficulty, endType, ingameResult, response);
            return;
        }
        var artist = fromArtist;
        // The tutorial tried again is still the tutorial, and still without an advert before it.
        if (tutorial)
        {
            Global.Play(productID, difficulty, artist, showad: false, rewardad: false, tutorial: true);
            return;
        }
        // A retry is advert-supported only when the play was: a bought track or the player's own music never is.
        var advertised = showAd;
        WebApi.Ad(ad => Global.Play(productID, difficulty, artist, advertised && ad?.SkipAD != true, false));
    }

    // The player decides every further attempt; declining is logged, since the result is then gone.
    private void AskAgain(string key, long productID, int difficulty, EndType endType, IIngameResultReadOnly ingameResult, bool retry)
    {
        SceneManager.ShowYesno("", SceneManager.L[key], yes =>
        {
            submitting = false;
            if (yes)
            {
                SendResult(productID, difficulty, endType, ingameResult, retry);
                return;
            }
            Log.Warning("play {PlayId}: the player chose not to send the result again; score {Score} is not recorded", requestID, Math.Round(ingameResult.TotalScore));
            submitting = true;
            Exit(productID, difficulty, endType, ingameResult, null);
        });
    }

    private void AskRetry()
    {
        SceneManager.ShowYesno(SceneManager.L["ui.win.result.retry"], SceneManager.L["ui.win.ingame.yesno.retry"], yes =>
        {
            if (yes)
            {
                SendResult(productID, difficulty, EndType.Abandon, ingameLogic?.IngameResult, true);
            }
        });
    }

    private void AskAbandon()
    {
        SceneManager.ShowYesno(SceneManager.L["ui.win.ingame.abandon"], SceneManager.L["ui.win.ingame.yesno.abandon"], yes =>
        {
            if (yes)
            {
                Blocker.SetActive(true);
                SendResult(productID, difficulty, EndType.Abandon, ingameLogic?.IngameResult, false);
            }
        }, invert: true);
    }
}
