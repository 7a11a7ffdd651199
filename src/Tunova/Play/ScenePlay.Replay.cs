using System.Globalization;
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Input;
using Tunova.Engine.Views;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.Scenes;

/// <summary>
/// The replay mode: a ranked play watched from its stored log. The judgement runs from the log against the music, as
/// the service judged it (the perks of the note skin it was ranked with, the player's sync offset); the highway,
/// grades, combo and score show as they happened. Pause, seek by ±5 s (the judgement runs again silently from the
/// start up to the target) and 0.5×/1×/2×; the music plays at 1× only and is silent at other speeds. A replay sends no
/// play start, result or analytics.
/// </summary>
public sealed partial class ScenePlay
{
    /// <summary>The speeds the speed button cycles through.</summary>
    public static readonly IReadOnlyList<float> REPLAY_SPEEDS = [1f, 2f, 0.5f];

    /// <summary>Seconds one seek button moves the replay.</summary>
    public const float REPLAY_SEEK = 5f;

    private WebApiPlayLog.Response? replay;
    private IReadOnlyList<NoteInfo> replayNotes = [];
    private ReplayDriver? replayDriver;
    private int replaySpeedIndex;
    private bool replayPaused;

    /// <summary>The play being watched, or null in an ordinary play.</summary>
    public WebApiPlayLog.Response? Replay => replay;

    public bool IsReplay => replay != null;

    /// <summary>The replay's speed: 1, 2 or 0.5.</summary>
    public float ReplaySpeed => REPLAY_SPEEDS[replaySpeedIndex];

    public bool IsReplayPaused => replayPaused;

    /// <summary>The bar of replay controls along the bottom; absent in an ordinary play.</summary>
    public View? ObjReplay { get; private set; }

    public Text? TextReplay { get; private set; }

    public SoundButton? ButtonReplayPause { get; private set; }

    public SoundButton? ButtonReplayBack { get; private set; }

    public SoundButton? ButtonReplayForward { get; private set; }

    public SoundButton? ButtonReplaySpeed { get; private set; }

    public SoundButton? ButtonReplayClose { get; private set; }

    /// <summary>Pauses or resumes the replay.</summary>
    public void ToggleReplayPause() => replayPaused = !replayPaused;

    /// <summary>The next of <see cref="REPLAY_SPEEDS"/>.</summary>
    public void NextReplaySpeed() => replaySpeedIndex = (replaySpeedIndex + 1) % REPLAY_SPEEDS.Count;

    /// <summary>
    /// Moves the replay to <paramref name="target"/> seconds of the play clock (clamped to the count-in and the play's
    /// length). Backwards the highway and judgement are built again and run from the start; either way the judgement
    /// runs up to the target without effects, and the music restarts there.
    /// </summary>
    public void SeekReplay(float target)
    {
        if (replay == null || ingameLogic == null || replayDriver == null)
        {
            return;
        }
        target = Math.Clamp(target, -READY_TIME, ingameLogic.TimeLength);
        if (target < time)
        {
            RebuildForReplay();
        }
        highwayEvents?.Dispose();
        time = target;
        replayDriver.Step(time);
        highwayEvents = new HighwayEvents(ingameLogic, CtrNotePanel2, CtrGrade, () => time);
        CtrNotePanel2.Seek(time);
        easingScore = ingameLogic.IngameResult.TotalScore;
        ShowScore(easingScore);
        SliderLife.FillAmount = ingameLogic.Life;
        audioSource?.Stop();
    }

    // Read in Initiated: the replay's own environment (its player's sync, never self-playing) and its controls.
    private void SetUpReplay(SceneArguments args)
    {
        if (!args.TryGet<WebApiPlayLog.Response>(ReplayLauncher.ARG_REPLAY, out var log) || log == null)
        {
            return;
        }
        replay = log;
        var e = ingameEnvironment;
        ingameEnvironment = new IngameEnvironment(e.Speed, e.GradeLineY, log.SyncTime, e.Options & ~IngameEnvironment.GameOptions.SPECIAL_TESTMODE);
        ButtonPause.SetActive(false);
        BuildReplayBar();
        TextReplay!.Value = TrackText.Format("replay.title", log.Nickname);
    }

    // The pattern is read and the play built: the judgement is the service's, with the ranked play's perks, not the watcher's.
    private void ReplayPatternReady(IReadOnlyList<NoteInfo> notes)
    {
        replayNotes = notes;
        StartReplayJudgement();
    }

    private void StartReplayJudgement()
    {
        NoteSkinPerks.Apply(ingameLogic!, replay!.NoteSkin);
        replayDriver = new ReplayDriver(timeline!, replay.InputInfos);
    }

    // The highway and its notes move only forwards: going back builds them, and the judgement, anew.
    private void RebuildForReplay()
    {
        highwayEvents?.Dispose();
        highwayEvents = null;
        var layout = CtrNotePanel2.Layout;
        var panelIndex = CtrNotePanel2.SiblingIndex;
        var gradeIndex = CtrGrade.SiblingIndex;
        CtrNotePanel2.Destroy();
        CtrGrade.Destroy();
        BuildHighway();
        CtrNotePanel2.SiblingIndex = panelIndex;
        CtrGrade.SiblingIndex = gradeIndex;
        CtrNotePanel2.Layout = layout;
        CtrGrade.UseAnimator = ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GRAPHIC_ANIM_GRADETEXT);
        NotePattern.TrySplit(replayNotes, productInfo!.Duration, out var pattern);
        BuildPlay(pattern!);
        StartReplayJudgement();
        status &= ~Status.FINISHED;
        finishDelay = 0;
        time = -READY_TIME;
    }

    // The replay's frame: no count-in, no touches; the clock runs at the replay's speed and the log is judged up to it.
    private void ReplayFrame(float elapsedTime, InputFrame input)
    {
        if ((status & READY_MASK) != READY_MASK || ingameLogic == null || replayDriver == null)
        {
            return;
        }
        if (input.BackPressed && PopupManager.Count() == 0)
        {
            ToggleReplayPause();
        }
        var running = !replayPaused && !Has(Status.FINISHED);
        if (running)
        {
            time += elapsedTime * ReplaySpeed;
            replayDriver.Step(time);
        }
        ReplayAudio(running && !Has(Status.FINISHED));
        CtrNotePanel2.Seek(time);
        if (ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GRAPHIC_ANIM_GRADETEXT))
        {
            easingScore += (ingameLogic.IngameResult.TotalScore - easingScore) * SCORE_EASING_SPEED;
            ShowScore(easingScore);
        }
        ImageProgress.FillAmount = time / ingameLogic.TimeLength;
        ShowReplayState();
    }

    // The music plays only at 1×, started at the clock less the player's sync offset; any other speed is silent.
    private void ReplayAudio(bool running)
    {
        if (audioSource == null)
        {
            return;
        }
        var p = time - ingameEnvironment.Sync;
        var heard = running && ReplaySpeed == 1f && p >= 0 && p < audioSource.Length;
        if (heard && !audioSource.IsPlaying)
        {
            audioSource.Play();
            audioSource.Position = p;
        }
        else if (!heard && audioSource.IsPlaying)
        {
            audioSource.Stop();
        }
    }

    private void ShowReplayState()
    {
        LabelOf(ButtonReplayPause!).Value = replayPaused ? ">" : "II";
        LabelOf(ButtonReplaySpeed!).Value = ReplaySpeed.ToString("0.#", CultureInfo.InvariantCulture) + "x";
        if (Has(Status.FINISHED))
        {
            var r = ingameLogic!.IngameResult;
            TextReplay!.Value = TrackText.Format("replay.ended", Tunova.Util.DoubleScoreToIntScore(r.TotalScore),
                r.HitCountPerfect, r.HitCountGreat, r.HitCountGood, r.HitCountBad, r.MissCount);
        }
        else
        {
            TextReplay!.Value = TrackText.Format("replay.title", replay!.Nickname);
        }
    }

    // Back to the screen the replay was opened from, with the track's page on the replayed difficulty.
    private void LeaveReplay()
    {
        if (leaving)
        {
            return;
        }
        leaving = true;
        audioSource?.Stop();
        var track = productID;
        var level = difficulty;
        SceneManager.ShowRadial(() =>
        {
            SceneManager.HideRadial();
            SceneManager.LoadBack();
            Global.ShowTrackPopup(track, false, level, false, null, null);
        });
    }

    private void BuildReplayBar()
    {
        var bar = Add(new Image("ObjReplay") { Color = new Color(0, 0, 0, 0.55f) });
        bar.Place(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 120));
        bar.SiblingIndex = ObjPaused.SiblingIndex;
        ObjReplay = bar;
        ButtonReplayBack = ReplayButton(bar, "ButtonReplayBack", -240, "-5", () => SeekReplay(time - REPLAY_SEEK));
        ButtonReplayPause = ReplayButton(bar, "ButtonReplayPause", -120, "II", ToggleReplayPause);
        ButtonReplayForward = ReplayButton(bar, "ButtonReplayForward", 0, "+5", () => SeekReplay(time + REPLAY_SEEK));
        ButtonReplaySpeed = ReplayButton(bar, "ButtonReplaySpeed", 120, "1x", NextReplaySpeed);
        ButtonReplayClose = ReplayButton(bar, "ButtonReplayClose", 240, "X", LeaveReplay);
        TextReplay = AddText(this, "TextReplay", 26, TextAnchor.MiddleCenter);
        TextReplay.Place(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 128), new Vector2(-40, 40));
        TextReplay.OutlineColor = new Color(0, 0, 0, 0.6f);
        TextReplay.SiblingIndex = bar.SiblingIndex;
    }

    private static SoundButton ReplayButton(View bar, string name, float x, string label, Action clicked)
    {
        var button = PillButton(bar, name, ShellTheme.BUTTON_SECONDARY, 30);
        button.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(104, 84));
        LabelOf(button).Value = label;
        button.Clicked += clicked;
        return button;
    }
}
