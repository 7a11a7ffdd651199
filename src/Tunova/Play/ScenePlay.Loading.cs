using System.Collections;
using System.Globalization;
using System.Numerics;
using Tunova.AD;
using Tunova.Analytics;
using Tunova.Engine;
using Tunova.Engine.Audio;
using Tunova.Engine.Graphics;
using Tunova.Engine.Routines;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Tunova.UI;
using Tunova.UserConfig;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Scenes;

public sealed partial class ScenePlay
{
    /// <summary>Number of loading tips, "loading.tips.0" … "loading.tips.12".</summary>
    public const int TIPS_COUNT = 13;

    private const float LOADING_REFRESH = 0.02f;
    private const float TUTORIAL_BUTTON_SHIFT = 100;
    private const float EDGE_BACKGROUND_SCALE = 0.8888889f;

    /// <summary>
    /// Reads the arguments ("track_id" and "difficulty" required; "from_artist", "is_purchased", "is_ontoevent",
    /// "show_ad", "reward_ad" and "test_mode" optional) and starts the loads: advert query, track details, then
    /// pattern, cover, audio and play id.
    /// </summary>
    /// <exception cref="ArgumentException">"track_id" or "difficulty" is missing or not a number, or the difficulty is not 0..2.</exception>
    protected internal override void Initiated(SceneArguments args)
    {
        if (!TryGetNumber(args, "track_id", out productID) || !TryGetNumber(args, "difficulty", out var level) || level is < 0 or > 2)
        {
            throw new ArgumentException("the play screen needs \"track_id\" and \"difficulty\" (0, 1 or 2)", nameof(args));
        }
        difficulty = (int)level;
        fromArtist = Flag(args, "from_artist");
        isPurchased = Flag(args, "is_purchased");
        isOntoEvent = Flag(args, "is_ontoevent");
        showAd = Flag(args, "show_ad");

        // Only the play the walkthrough leads to is the tutorial, once: a level-1 player's later plays, of the tutorial
        // track too, pause with a way out and end on the result page as any play.
        if (Flag(args, "tutorial") && productID == StartupFlow.TutorialTrackId)
        {
            ButtonAbandon.SetActive(false);
            tutorial = true;
            ButtonRetry.AnchoredPosition += new Vector2(TUTORIAL_BUTTON_SHIFT, 0);
            ButtonUnpause.AnchoredPosition += new Vector2(TUTORIAL_BUTTON_SHIFT, 0);
        }

        if (isOntoEvent)
        {
            ButtonRetry.SetActive(false);
            status |= Status.AD;
        }
        else
        {
            WebApi.Ad(_ => AdvertGate());
        }

        var L = SceneManager.L;
        TextDifficulty.Value = "";
        TextDropspeed.Value = L["ui.win.ingame.dropspeed." + UserConfigs.DropSpeed.Value.ToString(CultureInfo.InvariantCulture)];
        var colour = Global.COLOR_DIFF[difficulty];
        ImageLevelBorder.Color = colour;
        TextDropspeed.Color = colour;
        TextDifficulty.Color = colour;
        SetLabel(ButtonUnpause, L["ui.win.ingame.resume"]);
        SetLabel(ButtonRetry, L["ui.win.result.retry"]);
        SetLabel(ButtonAbandon, L["ui.win.ingame.abandon"]);
        PausedTitle.Value = L["ui.win.ingame.paused"];
        // The overlay shows from the first frame, so the player sees the play loading before the audio download starts.
        ObjectLoading.SetActive(true);
        TextTips.Value = L["loading.tips." + random.Next(TIPS_COUNT)];

        WebApiProductInfo? details = null;
        details = WebApi.ProductInfo(response =>
        {
            if (IsDestroyed)
            {
                return;
            }
            if (response is null)
            {
                SceneManager.ShowAlert(details!.RefusalMessage ?? L["ui.win.login.offlineError.failedToLoadTrackInfos"],
                    () => SendResult(productID, difficulty, EndType.Error, null, false));
                return;
            }
            ProductLoaded(response.Product);
        }, productID);

        ingameEnvironment = CreateIngameEnvironment(testModeForRun || Flag(args, "test_mode"));
        CtrGrade.UseAnimator = ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GRAPHIC_ANIM_GRADETEXT);
        if (ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GENERAL_EDGE_EXPANSION))
        {
            ImageSkinBackground.LocalScale = new Vector2(EDGE_BACKGROUND_SCALE);
        }

        audioSource = audio.CreatePlayer(AudioGroup.Music, "_audioSource");
        audioTimer = audio.CreatePlayer(AudioGroup.Effects, "AudioTimer");
        audioTimer.Clip = registry.TryLoad<IAudioClip>(CountdownClip.PATH, out var countdown, out _) ? countdown : null;

        Loop.Input.LaneKeys = LaneKeyLayout.Keys;
        SetLaneCenters();
        SetUpReplay(args);
        time = -READY_TIME;
    }

    /// <summary>
    /// The play's options from the settings: vibration (only where the device has a motor), Escape pause, edge
    /// space, the graphics preset, compliments, and test mode for a super user or when the caller asks for it
    /// (the desktop's self-playing run); drop speed, grade line height 250 or 400 and the sync offset.
    /// </summary>
    public static IngameEnvironment CreateIngameEnvironment(bool testMode = false)
    {
        var options = IngameEnvironment.GameOptions.NONE;
        if (UserConfigs.UseVibration.Value && Vibrator.HasVibrator)
        {
            options |= IngameEnvironment.GameOptions.GENERAL_USE_VIBRATION;
        }
        if (UserConfigs.PauseViaEscape.Value)
        {
            options |= IngameEnvironment.GameOptions.GENERAL_ESCAPE_PAUSE;
        }
        if (UserConfigs.EdgeSpace.Value)
        {
            options |= IngameEnvironment.GameOptions.GENERAL_EDGE_EXPANSION;
        }
        if (!UserConfigs.SimpleEffect.Value)
        {
            options |= UserConfigs.HyperEffect.Value ? IngameEnvironment.GameOptions.GRAPHIC_PRESET_HEAVY : IngameEnvironment.GameOptions.GRAPHIC_PRESET_DEFAULT;
        }
        if (testMode || (UserConfigs.TestMode.Value && WebApi.UserInfo.Value is { IsSuperUser: true }))
        {
            options |= IngameEnvironment.GameOptions.SPECIAL_TESTMODE;
        }
        if (UserConfigs.ComplimentText.Value)
        {
            options |= IngameEnvironment.GameOptions.COMPLIMENT_TEXT;
        }
        var gradeLine = GRADE_LINE_BASE + GRADE_LINE_COEF * (UserConfigs.GradeLinePosition.Value ? 1 : 0);
        return new IngameEnvironment(UserConfigs.DropSpeed.Value, gradeLine, UserConfigs.Sync.Value, options);
    }

    private void ProductLoaded(ProductInfoDetail product)
    {
        productInfo = product;
        if (!IsReplay)
        {
            PlayAnalytics.Send(new AmplitudeEventPlaySong(product, difficulty));
        }

        var patternUrl = product.PatternFileNames[difficulty];
        if (patternUrl.Length == 0)
        {
            PatternArrived(null);
        }
        else
        {
            WebApi.GetTextFromUrl(PatternArrived, patternUrl);
        }

        ImageBackgroundTest.SetActive(true);
        ResourcePool.GetTexture(product.BlurredCoverFileName, texture =>
        {
            if (!IsDestroyed)
            {
                ImageBackgroundTest.Sprite = texture != null ? new Sprite(texture) : DefaultBackground;
            }
        }, product.BlurredCoverFileSize);

        var level = product.Difficulty[difficulty];
        TextDifficulty.Value = SceneManager.L["word.difficulty." + difficulty] + (level < 16 ? " " + level.ToString(CultureInfo.InvariantCulture) : " ?");

        // A record without the audio's size still plays: the size only guards the disk.
        var download = ResourcePool.GetAudioClip(product.Mp3FileName, AudioArrived, Math.Max(0, product.Mp3FileSize));
        StartRoutine(LoadingRoutine(download));

        status |= Status.REQUEST_SENDED;
        if (IsReplay)
        {
            // A replay is no play: nothing is registered, and no result will be sent.
            status |= Status.REQUEST_CREATED;
        }
        else
        {
            RequestPlayStart();
        }

        TextTitle.Value = product.Title + " - " + product.Artist;
        var noteCount = product.NoteCount[difficulty];
        complimentA = noteCount / 3;
        complimentB = noteCount / 2;
    }

    private void RequestPlayStart()
    {
        WebApiPlayStart? start = null;
        start = WebApi.PlayStart(response =>
        {
            if (IsDestroyed)
            {
                return;
            }
            if (response is null && start!.RefusalMessage is { } refusal)
            {
                LeaveRefused(refusal);
                return;
            }
            if (response is null)
            {
                SendResult(productID, difficulty, EndType.Error, null, false);
                status |= Status.REQUEST_CREATED | Status.REQUEST_OFFLINE;
                return;
            }
            requestID = response.PlayStartID;
            status |= Status.REQUEST_CREATED;
        }, productID, difficulty);
    }

    private void PatternArrived(WebApiTextResponse? response)
    {
        if (IsDestroyed)
        {
            return;
        }
        if (response is null)
        {
            PatternUnreadable();
            return;
        }
        // A dense chart takes longer than a frame to read: it is read off the frame thread, and the play is built
        // from it on the first frame after.
        var text = response.Text;
        var duration = productInfo!.Duration;
        StartRoutine(BuildWhenRead(Task.Run(() => ReadPattern(text, duration))));
    }

    private static (IReadOnlyList<NoteInfo> Infos, NotePattern Pattern)? ReadPattern(string text, float duration) =>
        NoteInfo.TryParseArray(text, out var infos) && NotePattern.TrySplit(infos, duration, out var pattern) ? (infos, pattern) : null;

    private IEnumerator BuildWhenRead(Task<(IReadOnlyList<NoteInfo> Infos, NotePattern Pattern)?> reading)
    {
        var read = new WaitForTask<(IReadOnlyList<NoteInfo> Infos, NotePattern Pattern)?>(reading);
        yield return read;
        if (read.Task.IsFaulted || read.Result is not { } chart)
        {
            PatternUnreadable();
            yield break;
        }
        BuildPlay(chart.Pattern);
        if (IsReplay)
        {
            ReplayPatternReady(chart.Infos);
        }
        status |= Status.LOADED_PATTERN | Status.SUCCEED_PATTERN;
    }

    private void PatternUnreadable()
    {
        status |= Status.LOADED_PATTERN;
        Log.Warning("the pattern of track {TrackId}, difficulty {Difficulty}, could not be read", productID, difficulty);
        FailLoading();
    }

    // The highway and the judgement over the pattern's notes, with the skin's perks.
    private void BuildPlay(NotePattern pattern)
    {
        CtrNotePanel2.Setup(pattern.Notes, pattern.Markers, ingameEnvironment, difficulty, UserConfigs.SkinSetting.Value);
        // The track page closed the wipe to come here; the highway is ready, so open it again.
        SceneManager.HideRadial();
        var skin = CtrNotePanel2.Skin!;
        TextScore.Color = skin.UseBackground ? skin.StatusColor : Engine.Color.White;
        var logic = new IngameLogic2(pattern.Notes, productInfo!.Duration + 2, difficulty, false,
            ingameEnvironment.HasOption(IngameEnvironment.GameOptions.SPECIAL_TESTMODE));
        logic.Graded += IngameLogic_Graded;
        logic.Finished += IngameLogic_Finished;
        highwayEvents = new UI.Controls.HighwayEvents(logic, CtrNotePanel2, CtrGrade, () => time);
        ingameLogic = logic;
        timeline = new InputTimeline(logic, pattern.Notes.Select(n => n.Info));
        inputOffset = UserConfigs.InputOffset.Value;
        NoteSkinPerks.Apply(logic, UserConfigs.SkinSetting.Value);
    }

    private void AudioArrived(IAudioClip? clip)
    {
        if (IsDestroyed)
        {
            return;
        }
        status |= Status.LOADED_MP3;
        if (clip is null)
        {
            Log.Warning("the audio of track {TrackId} could not be loaded", productID);
            FailLoading();
            return;
        }
        audioSource!.Clip = clip;
        status |= Status.SUCCEED_MP3;
    }

    // A track that cannot be played is said so; closing the alert leaves as an error, so nobody waits on a dead screen.
    private void FailLoading()
    {
        if (leaving)
        {
            return;
        }
        leaving = true;
        // A closed wipe would hide the alert and leave the player facing a blank screen.
        SceneManager.HideRadial();
        SceneManager.ShowAlert(SceneManager.L["ui.win.ingame.error.failedToLoadTrackInfo"],
            () => SendResult(productID, difficulty, EndType.Error, ingameLogic?.IngameResult, false));
    }

    private IEnumerator LoadingRoutine(IProgressing? download)
    {
        ObjectLoading.SetActive(true);
        while ((status & READY_MASK) != READY_MASK)
        {
            if (download != null)
            {
                var progress = download.DownloadProgress;
                TextLoadingProgress.Value = string.Format(CultureInfo.InvariantCulture, "{0:0}%", progress * 100);
                ImageLoadingProgress.FillAmount = progress;
            }
            yield return new WaitForSeconds(LOADING_REFRESH);
        }
        TextLoadingProgress.Value = SceneManager.L["ui.popup.track.play"];
        ImageProgress.FillAmount = 1;
        ObjectLoading.SetActive(false);
    }

    // The advert answer is not read: an advert-supported play counts towards the next interstitial, which comes every
    // few plays, before the count-in: the play waits until the advert is closed, and the focus it took pauses nothing.
    private void AdvertGate()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (!showAd)
        {
            status |= Status.AD;
            return;
        }
        ADHelper.ShowBetweenPlays(() =>
        {
            if (IsDestroyed)
            {
                return;
            }
            // The play has not started; the pause the advert's focus loss set belongs to no play.
            status &= ~Status.PAUSED;
            status |= Status.AD;
        });
    }

    private static bool TryGetNumber(SceneArguments args, string key, out long value)
    {
        if (args.Args.TryGetValue(key, out var boxed))
        {
            switch (boxed)
            {
                case long l:
                    value = l;
                    return true;
                case int i:
                    value = i;
                    return true;
            }
        }
        value = 0;
        return false;
    }

    private static bool Flag(SceneArguments args, string key) => args.TryGet<bool>(key, out var value) && value;

    private static void SetLabel(Engine.Views.Button button, string text)
    {
        if (button.Find("Text") is Engine.Views.Text label)
        {
            label.Value = text;
        }
    }
}
