using Tunova.Engine;
using Tunova.Engine.Audio;
using Tunova.Engine.Input;
using Tunova.Engine.Resources;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.Web.Api;

namespace Tunova.Scenes;

/// <summary>
/// "scene/play": one play of a track from loading to the result. Loads the track's details, pattern, audio and play
/// id, counts in, then every frame advances the play clock by the frame time pulled towards the music's position,
/// starts the audio once at the clock minus the sync offset, hands every touch and lane key that began or ended to
/// the judgement at its own time less the input offset, moves the highway and the score, life and progress views,
/// pauses and resumes, and at the end submits the result and leaves.
/// Frame thread only; the scene manager calls <see cref="Initiated"/>, <see cref="EnterFrame"/> and <see cref="Closed"/>.
/// </summary>
public sealed partial class ScenePlay : Scene
{
    public const string PATH = Global.PATH_SCENE_PLAY;

    /// <summary>Seconds of count-in before the clock reaches 0.</summary>
    public const float READY_TIME = 3;

    /// <summary>Seconds of count-in after unpausing.</summary>
    public const float RESUME_TIME = 3;

    /// <summary>Seconds between the end of a play and its submission with the distortion effect.</summary>
    public const float FINISH_DELAY_TIME = 3;

    /// <summary>Seconds between the end of a play and its submission otherwise.</summary>
    public const float FINISH_DELAY_SHORT = 0.01f;

    public const double SCORE_EASING_SPEED = 0.33;
    public const float DROPSPEED_BASE = 600;
    public const float DROPSPEED_COEF = 350;
    public const float GRADE_LINE_BASE = 250;
    public const float GRADE_LINE_COEF = 150;

    /// <summary>Flags that must all be set before the play runs: pattern, audio, play id and advert step.</summary>
    public const Status READY_MASK = Status.SUCCEED_PATTERN | Status.SUCCEED_MP3 | Status.REQUEST_CREATED | Status.AD;

    private readonly ResourceRegistry registry;
    private readonly IAudioDevice audio;
    private readonly Random random;
    private readonly bool testModeForRun;

    private ProductInfoDetail? productInfo;
    private long productID;
    private int difficulty;
    private IngameEnvironment ingameEnvironment = new(1000, GRADE_LINE_BASE, 0, IngameEnvironment.GameOptions.NONE);
    private IngameLogic2? ingameLogic;
    private InputTimeline? timeline;
    private float inputOffset;
    private readonly MusicClock clock = new(-READY_TIME);
    private double lastInputTime = double.NaN;
    // Touches that count for the lanes, by id: their lane, or −1 for one that began on the pause button.
    private readonly Dictionary<int, int> touchLanes = new(16);
    private readonly int[] laneTouches = new int[LaneMapper.LANES];
    private bool judging;
    private bool audioStarted;
    private HighwayEvents? highwayEvents;
    private IAudioPlayer? audioSource;
    private IAudioPlayer? audioTimer;
    private float time = -READY_TIME;
    private float resumeTime;
    private double easingScore;
    private Status status;
    private long requestID;
    private bool fromArtist;
    private bool isOntoEvent;
    private bool isPurchased;
    private bool showAd;
    private float finishDelay;
    private bool tutorial;
    private int a;
    private int complimentA;
    private int complimentB;
    private bool leaving;

    /// <param name="resources">Where the note skins are found.</param>
    /// <param name="audio">The device the track and countdown players are made on.</param>
    /// <param name="testModeForRun">Every play of this run plays by itself and sends nothing (the desktop's autoplay).</param>
    /// <param name="seed">Seeds the tips and compliments shown; tests fix it.</param>
    public ScenePlay(ResourceRegistry resources, IAudioDevice audio, bool testModeForRun = false, int? seed = null)
        : base("play")
    {
        registry = resources;
        this.testModeForRun = testModeForRun;
        this.audio = audio;
        random = seed is { } s ? new Random(s) : new Random();
        BuildViews();
    }

    /// <summary>How a play ended; also sent to the service as "play_type".</summary>
    public enum EndType
    {
        Unknown = -1,
        Complete = 0,
        Fail = 1,
        Abandon = 2,
        Error = 3,
    }

    /// <summary>The loading and play state; a test asks whether every bit of a mask is set.</summary>
    [Flags]
    public enum Status : ushort
    {
        NONE = 0,
        LOADED_PATTERN = 2,
        SUCCEED_PATTERN = 4,
        LOADED_MP3 = 8,
        SUCCEED_MP3 = 16,
        REQUEST_SENDED = 32,
        REQUEST_CREATED = 64,
        REQUEST_OFFLINE = 128,
        PAUSED = 512,
        FINISHED = 1024,
        AD = 2048,
    }

    /// <summary>No music, no status bar, no menu bar.</summary>
    public override SceneFlags Flags => SceneFlags.None;

    public Status CurrentStatus => status;

    /// <summary>The play clock, seconds; −3 at the start of the count-in.</summary>
    public float Time => time;

    /// <summary>Seconds left of the resume count-in; 0 or less when none runs.</summary>
    public float ResumeTime => resumeTime;

    public IngameEnvironment Environment => ingameEnvironment;

    public IngameLogic2? IngameLogic => ingameLogic;

    /// <summary>The player of the track's audio, named "_audioSource".</summary>
    public IAudioPlayer? AudioSource => audioSource;

    /// <summary>The play id the service gave, 0 before it answered.</summary>
    public long RequestID => requestID;

    public ProductInfoDetail? ProductInfo => productInfo;

    public bool IsTutorial => tutorial;

    /// <summary>Whether the caller said the track is bought; kept for the screens after the play.</summary>
    public bool IsPurchased => isPurchased;

    private FrameLoop Loop => Root?.Loop ?? throw new InvalidOperationException("the play screen is not on a canvas");

    private bool Has(Status flag) => (status & flag) == flag;

    protected internal override void EnterFrame(float elapsedTime)
    {
        var input = Loop.Input.Frame;
        var realElapsed = double.IsNaN(lastInputTime) ? elapsedTime : input.Time - lastInputTime;
        lastInputTime = input.Time;
        if (IsReplay)
        {
            ReplayFrame(elapsedTime, input);
            return;
        }
        if (input.FocusChanged && !input.Focused && !Has(Status.FINISHED))
        {
            Pause();
        }
        if (ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GRAPHIC_ANIM_BACKOVER))
        {
            ImageBackgroundOver.Color = new Color(0, 0, 0, 0.2f * MathF.Sin(2 * time) + 0.2f);
        }
        if (finishDelay > 0)
        {
            finishDelay -= elapsedTime;
            if (finishDelay <= 0 && ingameLogic != null)
            {
                var result = ingameLogic.IngameResult;
                SendResult(productID, difficulty, result.IsCompleted ? EndType.Complete : EndType.Fail, result, false);
            }
        }
        // While a result is on its way (or its question is open) the play stands still and takes no input.
        if ((status & READY_MASK) != READY_MASK || Has(Status.FINISHED) || ingameLogic == null || submitting)
        {
            return;
        }

        var escape = input.BackPressed && PopupManager.Count() == 0;
        if (Has(Status.PAUSED))
        {
            if (escape)
            {
                Unpause();
            }
            ObjPaused.SetActive(true);
            if (audioSource is { IsPlaying: true })
            {
                audioSource.Pause();
            }
            // The pause menu stands alone: a count-in digit or a compliment would show through it. Both come back with the play.
            HideCountdown();
            TextCompliment.SetActive(false);
            StandStill(input);
            return;
        }
        if (escape)
        {
            Pause();
        }
        ObjPaused.SetActive(false);

        resumeTime -= elapsedTime;
        if (resumeTime > 0)
        {
            ShowCountdown(1 - resumeTime / RESUME_TIME, resumeTime);
            if (time <= 0)
            {
                time = 0;
            }
            StandStill(input);
            return;
        }
        if (time <= 0)
        {
            ShowCountdown(time / READY_TIME + 1, -time);
        }
        else
        {
            HideCountdown();
        }

        AdvanceClock(elapsedTime, realElapsed);
        AlignAudio();
        Judge(input);
        if (Has(Status.FINISHED))
        {
            return;
        }
        CtrNotePanel2.Seek(time);

        if (ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GRAPHIC_ANIM_GRADETEXT))
        {
            easingScore += (ingameLogic.IngameResult.TotalScore - easingScore) * SCORE_EASING_SPEED;
            ShowScore(easingScore);
        }
        if (ingameEnvironment.HasOption(IngameEnvironment.GameOptions.COMPLIMENT_TEXT))
        {
            CheckCompliments();
        }
        ImageProgress.FillAmount = time / ingameLogic.TimeLength;
    }

    protected internal override void Closed()
    {
    }

    protected override void OnDestroyed()
    {
        highwayEvents?.Dispose();
        if (ingameLogic != null)
        {
            ingameLogic.Graded -= IngameLogic_Graded;
            ingameLogic.Finished -= IngameLogic_Finished;
        }
        audioSource?.Dispose();
        audioTimer?.Dispose();
        Root?.Loop.Input.SetLaneCenters([]);
    }

    /// <summary>
    /// Sets the pause flag; the frame step shows the panel and holds the audio. The judgement is brought up to the
    /// clock, where the service's replay takes a play given up from the pause panel to end.
    /// </summary>
    public void Pause()
    {
        status |= Status.PAUSED;
        if (timeline is { IsFinished: false } && !ingameEnvironment.HasOption(IngameEnvironment.GameOptions.SPECIAL_TESTMODE))
        {
            timeline.AdvanceTo(time);
        }
    }

    /// <summary>Leaves the pause into a fresh count-in (paused before the clock reached 0) or a 3 s resume count-in.</summary>
    public void Unpause()
    {
        status &= ~Status.PAUSED;
        if (time < 0)
        {
            time = -READY_TIME;
        }
        else
        {
            resumeTime = RESUME_TIME;
        }
    }

    // The clock runs with the frames and follows the music while it plays (heard at the clock minus the sync offset).
    private void AdvanceClock(float elapsedTime, double realElapsed)
    {
        if (clock.Time != time)
        {
            clock.Set(time);
        }
        float? music = audioSource is { IsPlaying: true } ? audioSource.Position + ingameEnvironment.Sync : null;
        time = clock.Step(elapsedTime, realElapsed, music);
    }

    // The audio is started once, and again only after a pause stopped it, so music that has ended stays ended.
    private void AlignAudio()
    {
        if (audioSource == null)
        {
            return;
        }
        if (Has(Status.PAUSED))
        {
            if (audioSource.IsPlaying)
            {
                audioSource.Stop();
            }
            audioStarted = false;
            return;
        }
        var p = time - ingameEnvironment.Sync;
        if (p >= 0 && !audioStarted && !audioSource.IsPlaying && p < audioSource.Length)
        {
            audioStarted = true;
            audioSource.Play();
            audioSource.Position = p;
        }
    }

    // While the play stands still (paused, or counting in to resume) touches are followed but judge nothing.
    private void StandStill(InputFrame input)
    {
        audioStarted &= audioSource is { IsPlaying: true };
        Track(input, judge: false);
        judging = false;
    }

    // Every touch that began or ended since the last frame, at its own time less the input offset; after a stand-still
    // the lanes held now are pressed, and those let go released, at the clock. Then the judgement runs up to the clock.
    private void Judge(InputFrame input)
    {
        var now = time - inputOffset;
        if (ingameEnvironment.HasOption(IngameEnvironment.GameOptions.SPECIAL_TESTMODE))
        {
            Track(input, judge: false);
            ingameLogic!.Seek(now, HeldMask());
            return;
        }
        var judge = judging;
        Track(input, judge);
        if (!judge)
        {
            var mask = HeldMask();
            for (var lane = 0; lane < LaneMapper.LANES && !timeline!.IsFinished; lane++)
            {
                var bit = 1 << lane;
                if ((mask & bit) != (timeline.Mask & bit))
                {
                    timeline.Apply(lane, (mask & bit) != 0, Math.Max(now, timeline.Time));
                }
            }
        }
        timeline!.AdvanceTo(now);
        judging = true;
    }

    // Touches from fingers, the mouse and the lane keys alike: each is in the strip it began in. A touch that began on
    // the pause button is the button's alone. A new touch is a press even on a lane already held; a lane is
    // released when its last touch ends.
    private void Track(InputFrame input, bool judge)
    {
        var events = input.TouchEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            int lane;
            if (e.IsDown)
            {
                lane = LaneAt(e.Position);
                touchLanes[e.Id] = lane;
                if (lane < 0)
                {
                    continue;
                }
                laneTouches[lane]++;
            }
            else
            {
                if (!touchLanes.Remove(e.Id, out lane) || lane < 0)
                {
                    continue;
                }
                laneTouches[lane]--;
                if (laneTouches[lane] > 0)
                {
                    continue;
                }
            }
            if (judge && !timeline!.IsFinished)
            {
                timeline.Apply(lane, e.IsDown, JudgedTime(input, e.Time));
            }
        }
    }

    // The clock at the event's moment less the input offset, no later than now and no earlier than the last judged time.
    private float JudgedTime(InputFrame input, double eventTime)
    {
        var now = time - inputOffset;
        var at = now - (float)(input.Time - eventTime);
        return Math.Max(Math.Min(at, now), timeline!.Time);
    }

    private byte HeldMask()
    {
        byte mask = 0;
        for (var lane = 0; lane < LaneMapper.LANES; lane++)
        {
            if (laneTouches[lane] > 0)
            {
                mask |= (byte)(1 << lane);
            }
        }
        return mask;
    }

    private int LaneAt(System.Numerics.Vector2 position)
    {
        var viewport = Loop.Viewport;
        if (ButtonPause.ContainsCanvasPoint(viewport.PixelToCanvas(position)))
        {
            return -1;
        }
        var width = viewport.CanvasSize.X * viewport.Scale;
        var edge = ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GENERAL_EDGE_EXPANSION);
        return LaneMapper.LaneOf((position.X - viewport.Offset.X) / width, edge);
    }

    // The count-in sound runs forwards, one beat a second: its position is the time already counted.
    private void ShowCountdown(float ntime, float timerPosition)
    {
        if (!AnimCountdown.ActiveSelf)
        {
            AnimCountdown.SetActive(true);
            AnimCountdown.Play();
        }
        AnimCountdown.SetFloat(CountdownClip.NTIME, ntime);
        if (audioTimer is { IsPlaying: false })
        {
            audioTimer.Play();
            audioTimer.Position = Math.Max(0, CountdownClip.LENGTH - timerPosition);
        }
    }

    private void HideCountdown()
    {
        if (audioTimer is { IsPlaying: true })
        {
            audioTimer.Stop();
        }
        AnimCountdown.SetActive(false);
    }

    private void CheckCompliments()
    {
        var logic = ingameLogic!;
        var result = logic.IngameResult;
        var clean = result.MissCount == 0 && result.HitCountBad == 0;
        if (a == 0 && logic.Combo == complimentA && clean)
        {
            StartRoutine(Compliment(0));
        }
        if (a == 1 && logic.Combo == complimentB && clean)
        {
            StartRoutine(Compliment(1));
        }
    }

    private System.Collections.IEnumerator Compliment(int n)
    {
        a = n + 1;
        TextCompliment.SetActive(true);
        TextCompliment.Value = SceneManager.L["compliment." + (4 * n + random.Next(3))];
        TextCompliment.Color = TextCompliment.Color.WithAlpha(1);
        while (true)
        {
            yield return new Engine.Routines.WaitForSeconds(0.075f);
            var alpha = TextCompliment.Color.A;
            if (alpha <= 0.1f)
            {
                TextCompliment.SetActive(false);
                yield break;
            }
            TextCompliment.Color = TextCompliment.Color.WithAlpha(alpha * 0.85f);
        }
    }

    private void IngameLogic_Graded(object? sender, IngameLogicGradedEventArgs e)
    {
        if (e.GradeID != IngameLogic2.GRADE_ID_MISS && ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GENERAL_USE_VIBRATION))
        {
            Vibrator.Vibrate(20);
        }
        if (!ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GRAPHIC_ANIM_GRADETEXT))
        {
            ShowScore(e.Score);
        }
        SliderLife.FillAmount = ingameLogic!.Life;
    }

    private void IngameLogic_Finished(object? sender, IngameLogicFinishedEventArgs e)
    {
        status |= Status.FINISHED;
        finishDelay = ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GRAPHIC_SDR_DISTORTION) ? FINISH_DELAY_TIME : FINISH_DELAY_SHORT;
        HideCountdown();
    }

    // Shown as a whole number, "{0:0}" rounding.
    private void ShowScore(double score) => TextScore.Value = (int)Math.Round(score, MidpointRounding.AwayFromZero);
}
