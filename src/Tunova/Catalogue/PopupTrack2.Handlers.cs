/*
 * Holds the track page's reactions to a loaded product, a chosen chart, a like, a purchase and a
 * skin, and the animated count-up of a play's result. OnProduct fills the track's texts, decides
 * whether it is playable and makes sure an existing chart is chosen; OnDifficulty paints what
 * depends on that chart. Buy asks for consent and hands over to SendPurchase, which sorts the
 * service's answer. The advert flag arrives later than the product and is shared by OnProduct and
 * OnDifficulty, while the skin handlers do nothing useful until OnSkinList has filled the list.
 */
using System.Globalization;
using Tunova.Analytics;
using Tunova.Engine;
using Tunova.Scenes;
using Tunova.UserConfig;
using Tunova.Web.Api;

namespace Tunova.UI;

public sealed partial class PopupTrack2
{
    /// <summary>
    /// The answer state by which SendPurchase tells a lack of means from other refusals and offers
    /// the way to the shop.
    /// </summary>
    public const string STATE_NOT_ENOUGH_ITEM = "ERR_PURCHASE_NOT_ENOUGH_ITEM";

    /// <summary>The shop's Vyn tab, where a player short of Vyn is sent on request.</summary>
    public const int SHOP_MENU_VYN = 0;

    /// <summary>
    /// Fills the page from the product; null, before anything is loaded, leaves it as it is.
    /// </summary>
    private void OnProduct(ProductInfoDetail? product)
    {
        if (product == null)
        {
            return;
        }
        ImagePremiumExperience.SetActive(product.PremiumExperience);
        ButtonRemove.SetActive(product.IsOwn);
        var isPremium = WebApi.UserInfo.Value?.IsPremium ?? false;
        isPurchased.Value = PremiumRules.IsPlayable(product);
        // The answer comes after the rest of this method has run, so the advert mark is set again
        // here. The flag is kept in a field because OnDifficulty needs it whenever another chart
        // is chosen.
        new WebApiAd(new Web.ViewRoutineRunner(this), answer =>
        {
            if (answer == null)
            {
                return;
            }
            // Free tracks and premium trials are advert-supported (a trial's price reads 0); the player's own music never is.
            ad = !isPremium && !answer.SkipAD && product.Price == 0 && !product.IsOwn;
            // A locked chart cannot be played, so it shows no advert mark even on a track with
            // adverts.
            AdMark.SetActive(ad && AD.ADHelper.AdvertDueNextPlay() && !LockMark.ActiveSelf);
        }).Start();

        TextTitle.Value = product.Title;
        TextArtist.Value = product.Artist;
        // The lower of the two prices is the one to pay and the higher the original, whichever
        // field holds which; Buy names the same lower price.
        TextPrice.Value = TrackText.Format("popup.track.price", Math.Min(product.Price, product.PriceSale).ToString(CultureInfo.InvariantCulture));
        TextPriceOrigin.Value = TrackText.Format("popup.track.price.origin", Math.Max(product.Price, product.PriceSale).ToString(CultureInfo.InvariantCulture));
        // A price of 0 gives no ratio, which also avoids dividing by it. A price of 100 on sale at
        // 70 gives (1 - 0.7) * 100, shown as "-30%".
        TextSaleRatio.Value = product.Price == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "-{0:0}%", (1 - (double)product.PriceSale / product.Price) * 100);
        TextMyVyn.Value = TrackText.Format("popup.track.myvyn", WebApi.Currency.Value?.Dia ?? 0);
        // Whole seconds, split into minutes and two-digit seconds: 185 reads "3:05".
        var seconds = (int)product.Duration;
        TextLength.Value = TrackText.Format("popup.track.length", string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", seconds / 60, seconds % 60));
        TextBpm.Value = TrackText.Format("popup.track.bpm", product.Bpm.ToString(CultureInfo.InvariantCulture));
        GroupSale.SetActive(product.Price != product.PriceSale);

        // A share of "100 %" would read as the bottom for a player alone on the chart: the first of it reads as the first.
        if (result != null && hasStanding && product.MyRankings[resultDifficulty].Rank == 1)
        {
            TextTopPercent.Value = SceneManager.L["popup.track.topRank"];
        }

        subscribe.Value = product.IsFavorite;
        // Keeps the player's chosen chart when this track has it, otherwise takes the first with a
        // difficulty other than 0. The range is tested before the array is read. A track with no
        // chart yields -1, which OnDifficulty ignores.
        if (level.Value == -1 || (uint)level.Value > 2 || product.Difficulty[level.Value] == 0)
        {
            var first = Array.FindIndex(product.Difficulty, d => d != 0);
            level.Value = first;
        }
    }

    /// <summary>
    /// Swaps the buying controls and the lock for the play settings, so that only one of the two
    /// sets shows.
    /// </summary>
    private void OnPurchaseState(bool purchased)
    {
        ButtonBuy.SetActive(!purchased);
        GroupPrice.SetActive(!purchased);
        Locked.SetActive(!purchased);
        GroupDropSpeed.SetActive(purchased);
        GroupSkinSetting.SetActive(purchased);
    }

    /// <summary>
    /// Repaints everything that depends on the chosen chart: scores, tabs, lock, play button and
    /// rankings. The unsigned cast turns -1 into a huge number, so one comparison rejects both
    /// "none chosen" and an index above 2.
    /// </summary>
    private void OnDifficulty(ProductInfoDetail? product, int chosen)
    {
        if (product == null || (uint)chosen > 2)
        {
            return;
        }
        var d = product.Difficulty[chosen];
        TextHighscore.Value = product.Highscores[chosen] == 0 ? "-" : product.Highscores[chosen].ToString(CultureInfo.InvariantCulture);
        var rank = product.MyRankings[chosen].Rank;
        // Ranks 0 and -1 both mean that there is no place to show.
        TextMyRanking.Value = rank is 0 or -1 ? "-" : TrackText.Format("popup.track.myRanking", rank);
        TextNoteCount.Value = TrackText.Format("popup.track.notes", product.NoteCount[chosen].ToString(CultureInfo.InvariantCulture));
        TextDifficultyNumber.Value = TrackText.ChartLevel(d);

        for (var i = 0; i < 3; i++)
        {
            DifficultyButtons[i].SetActive(product.Difficulty[i] != 0);
            DifficultyButtons[i].Color = i == chosen ? CatalogueLook.CHOSEN : Color.Clear;
            TextDifficulties[i].Value = TrackText.Difficulty(i, product.Difficulty[i]);
            TextDifficulties[i].Color = i == chosen ? Global.COLOR_DIFF_ACTIVE : Global.COLOR_DIFF_INACTIVE;
        }

        // An unknown user counts as level 0, which keeps free charts above that level locked. With
        // a chart of 7, a level 5 player is locked out unless HIDDEN_LEVEL is reached; a track
        // with a price skips the level test.
        var userLevel = WebApi.UserInfo.Value?.Level ?? 0;
        // The player's own music is charted for them alone: every chart of it is open, as the service plays it.
        var open = product.Price != 0 || product.IsOwn || userLevel >= d || userLevel >= TrackText.HIDDEN_LEVEL;
        LockMark.SetActive(!open);
        var colour = Global.COLOR_DIFF[chosen];
        if (open)
        {
            // During a download the button keeps the text it already has, so choosing another
            // chart does not wipe it.
            TextPlay.Value = isDownloading ? TextPlay.Value : SceneManager.L["ui.popup.track.play"];
            AdMark.SetActive(ad && AD.ADHelper.AdvertDueNextPlay());
            // An open chart is still not playable while the download runs or after the audio
            // failed.
            ButtonPlay.Interactable = !isDownloading && !audioFailed;
            ButtonPlay.Color = colour;
            ButtonOK.Color = colour;
            ImageScore.Color = colour;
        }
        else
        {
            AdMark.SetActive(false);
            TextPlay.Value = TrackText.Format("popup.track.play.lock", TrackText.LevelNumber(d));
            ButtonPlay.Interactable = false;
            ButtonPlay.Color = CatalogueLook.DISABLED;
        }

        var best = TrackText.BestGrade(product.Highscores[chosen]);
        TextBestGrade.Value = Tunova.Util.GradeString(best);
        TextBestGrade.Color = TrackText.GradeColor(best);

        var rows = product.Rankings[chosen];
        // The rows are fixed and reused: those beyond the ranking's length are hidden, and entries
        // beyond the rows are not shown. The rank comes from the position and is written after
        // Setup so that it has the last word.
        for (var i = 0; i < RankingRows.Length; i++)
        {
            var row = RankingRows[i];
            row.SetActive(i < rows.Length);
            if (i < rows.Length)
            {
                row.Setup(rows[i]);
                row.TextRank.Value = (i + 1).ToString(CultureInfo.InvariantCulture);
            }
        }

        ImageLevel.Color = colour;
        TextDifficultyNumber.Color = colour;
        TextLevel.Value = TrackText.Difficulty(chosen, d);
    }

    /// <summary>
    /// Paints the heart at once, without waiting for the service; with no product loaded there is
    /// nothing to send.
    /// </summary>
    private void OnLike(bool liked)
    {
        ButtonLike.Sprite = liked ? ShellTheme.Heart : ShellTheme.HeartLine;
        ButtonLike.Color = liked ? CatalogueLook.LIKE_ON : CatalogueLook.LIKE_OFF;
        if (productInfo.Value is not { } product)
        {
            return;
        }
        TrackLike.Send(new Web.ViewRoutineRunner(this), product, liked);
    }

    // Asks once, naming the price, before any Vyn move.
    private void Buy()
    {
        if (productInfo.Value is not { } product)
        {
            return;
        }
        var price = Math.Min(product.Price, product.PriceSale);
        SceneManager.ShowYesno("", TrackText.Format("global.message.yesno.buyTrack", product.Title, price), yes =>
        {
            // The page may be gone by the time the question is answered. The product captured
            // above is the one bought, so the purchase matches the title and price that were
            // confirmed.
            if (yes && !IsDestroyed)
            {
                SendPurchase(product);
            }
        });
    }

    /// <summary>
    /// Sends the purchase and handles four outcomes: no answer, success, too little Vyn, and any
    /// other refusal, which shows the service's message or a general one.
    /// </summary>
    private void SendPurchase(ProductInfoDetail product)
    {
        new WebApiBuyProduct(new Web.ViewRoutineRunner(this), answer =>
        {
            if (answer == null)
            {
                SceneManager.ShowAlert(SceneManager.L["global.message.error.failedToPurchase"], null);
                return;
            }
            if (answer.Succeed)
            {
                // The page is unlocked from the answer itself, without loading the product again;
                // the balance is asked for anew because the purchase changed it.
                isPurchased.Value = true;
                StatusManager.RaiseTrackPurchased(product.ID, 0);
                PlayAnalytics.Send(new AmplitudeEventPurchaseSong(product));
                SceneManager.ShowAlert(TrackText.Format("popup.track.purchase.succeed", product.Title, product.Artist), null);
                ButtonBuy.SetActive(false);
                WebApi.RefreshCurrency();
                return;
            }
            if (answer.State == STATE_NOT_ENOUGH_ITEM)
            {
                PopupManager.Show<PopupYesNo>(PopupYesNo.PATH)?.Setup(new PopupYesNoArgs(
                    SceneManager.L["word.ok"], SceneManager.L["global.message.yesno.buyTrack.title"], "", answer.Message ?? "", yes =>
                    {
                        // The false answer is the one that leads to the shop; true leaves the
                        // player on this page.
                        if (!yes)
                        {
                            PopupManager.CloseAll();
                            SceneManager.Singleton?.Load(MenuBar.PATH_SHOP, new Dictionary<string, object?> { ["menu"] = SHOP_MENU_VYN });
                        }
                    }), invert: true);
                return;
            }
            SceneManager.ShowAlert(answer.Message ?? SceneManager.L["global.message.error.failedToPurchase"], null);
        }, product.ID).Start();
    }

    private void OnSkinList(WebApiSkinList.Response? answer)
    {
        if (answer == null)
        {
            return;
        }
        skinList = answer.Skins;
        if (skinList.Any(skin => skin.SkinID == skinID.Value))
        {
            // The skin is unchanged, so its observers are notified by hand now that its name and
            // expiry can be looked up. A skin no longer in the list falls back to "default".
            skinID.ForceNotify();
        }
        else
        {
            skinID.Value = "default";
        }
    }

    private void OnSkin(string id)
    {
        var skin = skinList.FirstOrDefault(s => s.SkinID == id);
        if (skin == null)
        {
            // An id that is not in the list, as before the list has arrived, changes neither the
            // labels nor the saved setting.
            return;
        }
        TextSkinName.Value = TrackText.Format("popup.track.skin", SceneManager.L[$"skin.{id}.name"]);
        TextSkinExpire.Value = skin.IsInfinity
            ? SceneManager.L["popup.track.skin.infinity"]
            : string.Format(CultureInfo.InvariantCulture, "~{0:yyyy-MM-dd}", skin.ToTime);
        UserConfigs.SkinSetting.Value = id;
        TextSkinName.Color = Color.White;
        TextSkinExpire.Color = Color.White;
    }

    private void NextSkin()
    {
        if (skinList.Count == 0)
        {
            return;
        }
        var current = -1;
        for (var i = 0; i < skinList.Count; i++)
        {
            if (skinList[i].SkinID == skinID.Value)
            {
                current = i;
            }
        }
        // Wraps round: with three skins, index 2 leads to 0. A skin that is not found leaves -1
        // and so leads to the first. The search runs on to the last match, so adjacent entries
        // with the same id are passed in one step.
        skinID.Value = skinList[(current + 1) % skinList.Count].SkinID;
    }

    private void OnGrade(int value)
    {
        // The scale is set outright, not multiplied, so several grade changes in a row do not add
        // up.
        ImageResultGrade.LocalScale = new System.Numerics.Vector2(1.2f, 1.2f);
        TextResultGrade.Value = Tunova.Util.GradeString(value);
        TextResultGrade.Color = TrackText.GradeColor(value);
    }

    /// <summary>
    /// Moves the shown result one step towards the play's real one. Each call covers 7% of what is
    /// left: a score of 100000 counted from 0 shows 7000, then 13510, and slows down as it nears
    /// the end.
    /// </summary>
    private void CountUp(Tunova.Ingame.IIngameResultReadOnly play)
    {
        const double share = 0.07;
        eScore += (play.TotalScore - eScore) * share;
        ePerfect += (play.HitCountPerfect - ePerfect) * share;
        eGreat += (play.HitCountGreat - eGreat) * share;
        eGood += (play.HitCountGood - eGood) * share;
        eBad += (play.HitCountBad - eBad) * share;
        eMiss += (play.MissCount - eMiss) * share;
        eMaxCombo += (play.MaxCombo - eMaxCombo) * share;
        TextResultScore.Value = Whole(eScore);
        var judged = play.HitCountPerfect + play.HitCountGreat + play.HitCountGood + play.HitCountBad + play.MissCount;
        // A failed play ends before its last notes, and a hold whose head was missed never judges its tail.
        var notes = productInfo.Value is { } product ? Math.Max(product.NoteCount[resultDifficulty], judged) : judged;
        // The note total is never below the judged count, so this target cannot be negative: 500
        // notes with 420 judged leave 80 unplayed.
        eUnplayed += (notes - judged - eUnplayed) * share;
        // The order must match that of the judgement labels and bars, which are filled by the same
        // index.
        var counters = new[] { ePerfect, eGreat, eGood, eBad, eMiss, eUnplayed };
        var total = (double)notes;
        for (var i = 0; i < counters.Length; i++)
        {
            TextJudgements[i].Value = Whole(counters[i]);
            ImageJudgements[i].FillAmount = total > 0 ? (float)(counters[i] / total) : 0;
        }
        TextMaxCombo.Value = Whole(eMaxCombo);
        ImageMaxCombo.FillAmount = total > 0 ? (float)(eMaxCombo / total) : 0;

        // The dial's scale starts 0.11 round from its foot; no score draws no arc at all, not the stretch before the scale.
        var fill = eScore > 0 ? (float)(eScore / 100000 * 0.78 + 0.11) : 0;
        // A score of 50000 gives 0.5 and puts the knob at rotation 0, opposite the foot; 100000
        // gives 0.89. With no score the knob rests at 180, on the foot.
        ImageScore.FillAmount = fill;
        // The dial fills clockwise from its foot and rotations turn counter-clockwise: the knob rides the fill's end.
        RectScoreHandle.Rotation = 180 - fill * 360;

        timer2 += (1 - timer2) * 0.075f;
        // The counted score only creeps up on the total and could stay just short of a grade's
        // threshold, so the real total decides once the timer passes 0.99. Started from 0, that
        // takes 60 calls; until then the grade follows the counting number.
        var shownScore = timer2 <= 0.99f ? eScore : play.TotalScore;
        grade.Value = Tunova.Util.ScoreToGrade(Tunova.Util.DoubleScoreToIntScore(shownScore), play.IsCompleted);
    }

    /// <summary>
    /// Rounds to the nearest whole, so a count reads as its final value once it is less than half
    /// away.
    /// </summary>
    private static string Whole(double value) => string.Format(CultureInfo.InvariantCulture, "{0:0}", value);
}
