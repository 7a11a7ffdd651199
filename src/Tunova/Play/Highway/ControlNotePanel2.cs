using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Resources;
using Tunova.Engine.Views;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;

namespace Tunova.UI.Controls;

/// <summary>
/// The playfield of a play: lanes, the grade line, falling notes, beat lines and the hit and kill effects. Set up
/// once with the play's notes and markers, then told the play clock every frame (<see cref="Seek"/>, after the
/// judgement step) and the judgement's events through the Tween… calls. Coordinates are the panel's own units,
/// y upwards from its bottom edge. All views are made at setup; a play only moves and reuses them. Frame thread.
/// </summary>
public class ControlNotePanel2 : View
{
    public const string RPATH_NOTESKIN_DEFAULT = "ingame/noteskin_{0}";
    public const int NOTE_POOLING_CAPACITY = 50;
    public const int BAR_POOLING_CAPACITY = 8;
    public const int VFX_NOTEKILL_POOLING_COUNT = 16;
    public const float LANE_FADEOUT_DURATION = 0.17f;
    public const float GRADELINE_FADE_DURATION = 0.2f;
    public const float GRADELINE_HEIGHT = 44f;
    public const float LANE_ALPHA_TOP = 1f;
    public const float LANE_ALPHA_BOT = 0.2f;
    public const float NOTEKILL_FX_SCALE_X = 0.83f;
    public const float EDGE_EXPANSION_SIZE = 40f;
    public static readonly Color COLOR_HIDDEN = new(1, 1, 1, 0);
    public static readonly Color COLOR_GRADELINE_DEFAULT = new(1, 1, 1, 0.7f);
    public static readonly Color COLOR_GRADELINE_MISSED = new(1, 0, 0, 1);

    /// <summary>The error raised by a second setup.</summary>
    public const string SETUP_TWICE_MESSAGE = "NotePanel을 여러 번 초기화 할 수 없습니다.";

    // Sizes of the effect templates, canvas units.
    private const float HIT_FX_SIZE = 240f;
    private const float KILL_FX_HEIGHT = 220f;
    private const float HIT_FX_LIFT = 4f;
    private const float LANE_SPLIT_WIDTH = 3f;
    private const float LANE_SPLIT_OVERHANG = 100f;
    private const float HIGHLIGHT_OVERHANG = 100f;
    private const float BEAT_TOP = 200f;
    private const float BAR_HEIGHT = 2f;
    private const float HIT_FX_FADE = 0.1f;
    private const float BEAT_FADE = 0.2f;
    private const float GRADELINE_HIT_SCALE = 1.2f;
    private const float EDGE_EXPANSION_FX_SCALE = 8f / 9f;

    // The grade line is as tall as 100 sprite pixels per unit make its texture.
    private const float GRADELINE_REFERENCE_PPU = 100f;

    private static Sprite? beatSprite;

    private readonly ResourceRegistry resources;
    private readonly Random random;

    private readonly Stack<ControlNote2> pool = new(NOTE_POOLING_CAPACITY);
    private readonly Stack<Image> barPool = new(BAR_POOLING_CAPACITY);
    private readonly Queue<Image> barQueue = new(BAR_POOLING_CAPACITY);
    private Queue<ControlNote2>[] laneQueues = [];

    private IngameEnvironment? ingameEnvironment;
    private int difficulty;
    private int laneNum;
    private float gradeLineY;
    private float speed;

    private NoteDetector? topDetector;
    private NoteDetector? bottomDetector;
    private NoteDetector? markerDetector;
    private NoteDetector? barTopDetector;
    private NoteDetector? barBottomDetector;

    private View? laneContainer;
    private View[] lanes = [];
    private View? barContainer;
    private Image? gradeLine;
    private Image? beatImage;
    private Image?[] highlights = [];
    private ColorFade?[] highlightFades = [];
    private ColorFade?[] highlightMirrorFades = [];
    private ColorFade? gradeLineFade;
    private ColorFade? beatFade;
    private ControlVfx?[] hitFx = [];
    private ControlVfx?[] hitLongFx = [];
    private ControlVfx[] killFx = [];
    private int killIndex;
    private Sprite? hitSprite;
    private Sprite? killSprite;

    /// <param name="resources">Where the skin assets are registered.</param>
    /// <param name="seed">Seed of the effects' random rotation, so that a replayed play looks the same.</param>
    public ControlNotePanel2(ResourceRegistry resources, string name = "NotePanel", int seed = 0) : base(name)
    {
        this.resources = resources;
        random = new Random(seed);
    }

    /// <summary>The loaded skin; null before setup.</summary>
    public NoteSkin? Skin { get; private set; }

    public bool IsSetup { get; private set; }

    /// <summary>The play screen's views restyled by the skin at setup; set before <see cref="Setup"/>.</summary>
    public NotePanelLayout? Layout { get; set; }

    /// <summary>Note views waiting in the pool.</summary>
    public int PooledNoteCount => pool.Count;

    /// <summary>Note views created so far, pooled or shown.</summary>
    public int NoteViewCount { get; private set; }

    /// <summary>The lane container, which moves to y = grade line − speed × clock.</summary>
    public View? LaneContainer => laneContainer;

    /// <summary>The bar container (bar option only).</summary>
    public View? BarContainer => barContainer;

    public Image? GradeLine => gradeLine;

    /// <summary>The beat flash (bar option only).</summary>
    public Image? BeatImage => beatImage;

    /// <summary>The note views of a lane, oldest first.</summary>
    public IEnumerable<ControlNote2> ViewsOfLane(int lane) => laneQueues[lane];

    /// <summary>The bar images shown, oldest first.</summary>
    public IEnumerable<Image> Bars => barQueue;

    /// <summary>The short hit effect of a lane, or null without hit effects.</summary>
    public ControlVfx? HitFx(int lane) => hitFx[lane];

    /// <summary>The held-note effect of a lane, or null without hit effects.</summary>
    public ControlVfx? HitLongFx(int lane) => hitLongFx[lane];

    /// <summary>The kill effects, in the order they are used.</summary>
    public IReadOnlyList<ControlVfx> KillFx => killFx;

    /// <summary>The touch highlight of a lane above the grade line, or null without lanes.</summary>
    public Image? Highlight(int lane) => highlights[lane];

    /// <summary>
    /// Builds the highway for one play. <paramref name="notes"/> are the playable notes, <paramref name="triggerNotes"/>
    /// the markers; <paramref name="difficulty"/> 0..2 picks the skin's variants; an unknown
    /// <paramref name="skinID"/> falls back to "default". The panel's height must be final: it sets how early notes appear.
    /// </summary>
    /// <exception cref="InvalidOperationException">The panel was already set up.</exception>
    public void Setup(IReadOnlyCollection<Note> notes, IReadOnlyCollection<Note> triggerNotes, IngameEnvironment ingameEnvironment, int difficulty, string skinID)
    {
        if (IsSetup)
        {
            throw new InvalidOperationException(SETUP_TWICE_MESSAGE);
        }
        this.ingameEnvironment = ingameEnvironment;
        this.difficulty = difficulty;
        gradeLineY = ingameEnvironment.GradeLineY;
        speed = ingameEnvironment.Speed;
        laneNum = notes.Count == 0 ? 0 : notes.Max(n => n.Info.Lane) + 1;
        laneQueues = new Queue<ControlNote2>[laneNum];
        for (var i = 0; i < laneNum; i++)
        {
            laneQueues[i] = new Queue<ControlNote2>(NOTE_POOLING_CAPACITY);
        }

        var edge = ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GENERAL_EDGE_EXPANSION);
        if (edge)
        {
            OffsetMin += new Vector2(EDGE_EXPANSION_SIZE, 0);
            OffsetMax -= new Vector2(EDGE_EXPANSION_SIZE, 0);
        }

        var skin = LoadSkin(skinID);
        Skin = skin;
        var gradeLineSprite = NoteSkin.ByDifficulty(difficulty, skin.SpriteGradeLineEasy, skin.SpriteGradeLineNorm, skin.SpriteGradeLineHard);

        var height = Rect.Height;
        var bars = ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GRAPHIC_BAR);
        var lookAhead = (height - gradeLineY) / speed;
        var lag = -gradeLineY / speed;
        topDetector = new NoteDetector(notes, lookAhead, false);
        topDetector.NotePassed += OnTopPassed;
        bottomDetector = new NoteDetector(notes, lag, true);
        bottomDetector.NotePassed += OnBottomPassed;
        markerDetector = new NoteDetector(triggerNotes, 0, false);
        markerDetector.NotePassed += OnMarkerPassed;
        if (bars)
        {
            barTopDetector = new NoteDetector(triggerNotes, lookAhead, false);
            barTopDetector.NotePassed += OnBarTopPassed;
            barBottomDetector = new NoteDetector(triggerNotes, lag, false);
            barBottomDetector.NotePassed += OnBarBottomPassed;
        }

        // A pattern without playable notes has no lanes to split.
        if (skin.UseLaneSplit && laneNum > 0)
        {
            BuildLaneSplits(skin);
        }
        highlights = new Image?[laneNum];
        highlightFades = new ColorFade?[laneNum];
        highlightMirrorFades = new ColorFade?[laneNum];
        if (skin.UseLane)
        {
            BuildLanes(skin, height);
        }
        if (bars)
        {
            BuildBeatImages(skin, edge);
        }
        BuildGradeLine(gradeLineSprite, edge);
        if (bars)
        {
            barContainer = Add(new View("BarContainer"));
            barContainer.Stretch();
        }
        BuildLaneContainer();
        Layout?.Apply(skin);

        hitFx = new ControlVfx?[laneNum];
        hitLongFx = new ControlVfx?[laneNum];
        if (ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GRAPHIC_VFX_HIT) && skin.UseVfxHit)
        {
            BuildHitEffects(skin, edge);
        }
        if (ingameEnvironment.HasOption(IngameEnvironment.GameOptions.GRAPHIC_VFX_NOTEKILL) && skin.UseVfxKill)
        {
            BuildKillEffects(skin, edge);
        }

        for (var i = 0; i < NOTE_POOLING_CAPACITY; i++)
        {
            pool.Push(CreateNoteView());
        }
        if (bars)
        {
            for (var i = 0; i < BAR_POOLING_CAPACITY; i++)
            {
                barPool.Push(CreateBar());
            }
        }
        IsSetup = true;
    }

    /// <summary>Moves the highway to play clock <paramref name="time"/>; does nothing before setup.</summary>
    public void Seek(float time)
    {
        if (!IsSetup)
        {
            return;
        }
        topDetector!.Seek(time);
        bottomDetector!.Seek(time);
        foreach (var queue in laneQueues)
        {
            foreach (var view in queue)
            {
                view.Refresh(time, false);
            }
        }
        markerDetector!.Seek(time);
        var y = gradeLineY - speed * time;
        laneContainer!.AnchoredPosition = new Vector2(0, y);
        if (barContainer != null)
        {
            barTopDetector!.Seek(time);
            barBottomDetector!.Seek(time);
            barContainer.AnchoredPosition = new Vector2(0, y);
        }
    }

    /// <summary>Lights a lane while it is pressed and fades it out after release.</summary>
    public void TweenLane(int lane, bool isPressed)
    {
        if (!IsSetup || !HasOption(IngameEnvironment.GameOptions.GRAPHIC_ANIM_LANE) || !Skin!.UseLane || !IsLane(lane))
        {
            return;
        }
        var to = isPressed ? Color.White : COLOR_HIDDEN;
        var duration = isPressed ? 0 : LANE_FADEOUT_DURATION;
        highlightFades[lane]?.Start(to, duration);
        highlightMirrorFades[lane]?.Start(to, duration);
    }

    /// <summary>Pulses the grade line on a hit, flashes it red on a miss, or resets it.</summary>
    public void TweenGradeLine(GradeLineTween gradeLineTween)
    {
        if (!IsSetup || !HasOption(IngameEnvironment.GameOptions.GRAPHIC_ANIM_GRADELINE))
        {
            return;
        }
        var line = gradeLine!;
        switch (gradeLineTween)
        {
            case GradeLineTween.HITTED:
                line.LocalScale = new Vector2(line.LocalScale.X, GRADELINE_HIT_SCALE);
                break;
            case GradeLineTween.MISSED:
                gradeLineFade!.Set(COLOR_GRADELINE_MISSED);
                gradeLineFade.Start(COLOR_GRADELINE_DEFAULT, GRADELINE_FADE_DURATION);
                break;
            default:
                gradeLineFade!.Set(COLOR_GRADELINE_DEFAULT);
                break;
        }
    }

    /// <summary>Plays the lane's hit effect once, with the long-note sheet for a long note.</summary>
    public void TweenFXHit(int lane, bool isLong)
    {
        if (!HitEffectsOn() || !IsLane(lane) || hitFx[lane] is not { } fx)
        {
            return;
        }
        fx.SetSprite(isLong ? Skin!.SpriteVfxHitLong : hitSprite);
        fx.Play(false);
    }

    /// <summary>Fades the lane's held-note effect in while a long note is held, and out when it is not.</summary>
    public void TweenFxHitLong(int lane, bool isOn)
    {
        if (!HitEffectsOn() || !IsLane(lane) || hitLongFx[lane] is not { } fx)
        {
            return;
        }
        if (isOn)
        {
            fx.StartFadeIn(HIT_FX_FADE);
        }
        else
        {
            fx.StartFadeOut(HIT_FX_FADE);
        }
    }

    /// <summary>Bursts the next kill effect where <paramref name="note"/> was hit, at play clock <paramref name="time"/>.</summary>
    public void TweenFxNoteKill(INoteReadOnly note, float time)
    {
        if (!IsSetup || !HasOption(IngameEnvironment.GameOptions.GRAPHIC_VFX_NOTEKILL) || !Skin!.UseVfxKill || killFx.Length == 0 || !IsLane(note.Info.Lane))
        {
            return;
        }
        var fx = killFx[killIndex];
        killIndex = (killIndex + 1) % killFx.Length;
        var info = note.Info;
        var isLong = info.Duration >= float.Epsilon;
        var share = 1f / laneNum;
        fx.AnchorMin = new Vector2(info.Lane * share, 0);
        fx.AnchorMax = new Vector2((info.Lane + 1) * share, 0);
        // A tap is hit near the line, not on it: burst where the note is drawn now.
        var y = isLong ? gradeLineY : speed * (info.EndTime - time) + gradeLineY;
        fx.AnchoredPosition = new Vector2(0, y);
        fx.SetSprite(isLong ? Skin.SpriteVfxKillLong : killSprite);
        fx.Play(false);
    }

    protected override void Update(float elapsedTime)
    {
        if (!IsSetup)
        {
            return;
        }
        for (var i = 0; i < laneNum; i++)
        {
            highlightFades[i]?.Step(elapsedTime);
            highlightMirrorFades[i]?.Step(elapsedTime);
        }
        gradeLineFade!.Step(elapsedTime);
        beatFade?.Step(elapsedTime);
        if (HasOption(IngameEnvironment.GameOptions.GRAPHIC_ANIM_GRADELINE))
        {
            // Eases back towards rest by a fifth each frame, as the pulse is tuned per frame.
            var scale = gradeLine!.LocalScale;
            gradeLine.LocalScale = new Vector2(scale.X, scale.Y + (1 - scale.Y) * 0.2f);
        }
    }

    protected override void OnDestroyed()
    {
        if (topDetector != null)
        {
            topDetector.NotePassed -= OnTopPassed;
        }
        if (bottomDetector != null)
        {
            bottomDetector.NotePassed -= OnBottomPassed;
        }
    }

    #region Detector handlers

    private void OnTopPassed(object? sender, NotePassedEventArgs e)
    {
        var note = e.PassedNote;
        var view = TakeNoteView();
        view.SetParent(lanes[note.Info.Lane]);
        view.SetActive(true);
        view.Setup(ingameEnvironment!, Skin!, note);
        laneQueues[note.Info.Lane].Enqueue(view);
    }

    private void OnBottomPassed(object? sender, NotePassedEventArgs e)
    {
        var queue = laneQueues[e.PassedNote.Info.Lane];
        // Only a note that entered has a view to give back.
        if (queue.Count == 0 || queue.Peek().Note != e.PassedNote)
        {
            return;
        }
        var view = queue.Dequeue();
        view.SetActive(false);
        pool.Push(view);
    }

    private void OnMarkerPassed(object? sender, NotePassedEventArgs e)
    {
        if (beatImage == null || e.PassedNote.Info.Trigger != NoteInfo.TRIGGER_BEAT)
        {
            return;
        }
        beatFade!.Set(Skin!.BeatColor);
        beatFade.Start(Skin.BeatColor.WithAlpha(0), BEAT_FADE);
    }

    private void OnBarTopPassed(object? sender, NotePassedEventArgs e)
    {
        if (e.PassedNote.Info.Trigger != NoteInfo.TRIGGER_BEAT)
        {
            return;
        }
        var bar = barPool.Count > 0 ? barPool.Pop() : CreateBar();
        bar.AnchoredPosition = new Vector2(0, e.PassedNote.Info.Time * speed);
        bar.SetActive(true);
        barQueue.Enqueue(bar);
    }

    private void OnBarBottomPassed(object? sender, NotePassedEventArgs e)
    {
        if (e.PassedNote.Info.Trigger != NoteInfo.TRIGGER_BEAT || barQueue.Count == 0)
        {
            return;
        }
        var bar = barQueue.Dequeue();
        bar.SetActive(false);
        barPool.Push(bar);
    }

    #endregion

    #region Building

    private NoteSkin LoadSkin(string skinID)
    {
        if (resources.TryLoad<NoteSkin>(string.Format(RPATH_NOTESKIN_DEFAULT, skinID), out var skin, out var error))
        {
            return skin;
        }
        Log.Warning("note skin \"{Skin}\" is not available ({Error}); the default skin is used", skinID, error);
        return resources.Load<NoteSkin>(string.Format(RPATH_NOTESKIN_DEFAULT, NoteSkins.DEFAULT));
    }

    private void BuildLaneSplits(NoteSkin skin)
    {
        for (var k = 0; k <= laneNum; k++)
        {
            var split = Add(new Image($"LaneSplit{k}") { Color = skin.LaneSplitColor, RaycastTarget = false });
            split.AnchorMin = new Vector2((float)k / laneNum, 0);
            split.AnchorMax = new Vector2((float)k / laneNum, 1);
            split.SizeDelta = new Vector2(LANE_SPLIT_WIDTH, 2 * LANE_SPLIT_OVERHANG);
        }
    }

    private void BuildLanes(NoteSkin skin, float height)
    {
        var laneSprite = NoteSkin.ByDifficulty(difficulty, skin.SpriteLaneEasy, skin.SpriteLaneNorm, skin.SpriteLaneHard);
        var fxSprite = NoteSkin.ByDifficulty(difficulty, skin.SpriteLaneFxEasy, skin.SpriteLaneFxNorm, skin.SpriteLaneFxHard);
        var g = height > 0 ? gradeLineY / height : 0;
        var clear = GRADELINE_HEIGHT / 2;
        var stripHeight = height - gradeLineY - clear;
        for (var i = 0; i < laneNum; i++)
        {
            var x0 = (float)i / laneNum;
            var x1 = (float)(i + 1) / laneNum;
            LaneImage($"Lane{i}", laneSprite, Color.White.WithAlpha(LANE_ALPHA_TOP), x0, x1, g, clear, stripHeight, mirrored: false);
            LaneImage($"LaneMirror{i}", laneSprite, Color.White.WithAlpha(LANE_ALPHA_BOT), x0, x1, g, clear, stripHeight, mirrored: true);
            var highlight = LaneImage($"LaneHighlight{i}", fxSprite, COLOR_HIDDEN, x0, x1, g, clear, stripHeight + HIGHLIGHT_OVERHANG, mirrored: false);
            var mirror = LaneImage($"LaneHighlightMirror{i}", fxSprite, COLOR_HIDDEN, x0, x1, g, clear, stripHeight + HIGHLIGHT_OVERHANG, mirrored: true);
            highlights[i] = highlight;
            highlightFades[i] = new ColorFade(highlight);
            highlightMirrorFades[i] = new ColorFade(mirror);
        }
    }

    // A strip starting `clear` above the grade line and rising `length`, or its mirror image below the line.
    private Image LaneImage(string name, Sprite? sprite, Color color, float x0, float x1, float g, float clear, float length, bool mirrored)
    {
        var image = Add(new Image(name) { Sprite = sprite, Color = color, RaycastTarget = false });
        image.AnchorMin = new Vector2(x0, g);
        image.AnchorMax = new Vector2(x1, g);
        image.Pivot = new Vector2(0.5f, 0);
        image.SizeDelta = new Vector2(0, length);
        image.AnchoredPosition = new Vector2(0, mirrored ? -clear : clear);
        if (mirrored)
        {
            image.LocalScale = new Vector2(1, -1);
        }
        return image;
    }

    private void BuildBeatImages(NoteSkin skin, bool edge)
    {
        var clear = GRADELINE_HEIGHT / 2;
        beatImage = Add(new Image("Beat") { Sprite = BeatSprite, Color = skin.BeatColor.WithAlpha(0), RaycastTarget = false });
        beatFade = new ColorFade(beatImage);
        beatImage.AnchorMin = Vector2.Zero;
        beatImage.AnchorMax = new Vector2(1, 0);
        beatImage.Pivot = new Vector2(0.5f, 0);
        beatImage.AnchoredPosition = new Vector2(0, gradeLineY + clear);
        beatImage.SizeDelta = new Vector2(0, BEAT_TOP - clear);

        var under = Add(new Image("UnderBeat") { Sprite = BeatSprite, Color = skin.GradeLineUnderBeatColor, RaycastTarget = false });
        under.AnchorMin = Vector2.Zero;
        under.AnchorMax = new Vector2(1, 0);
        under.Pivot = new Vector2(0.5f, 0);
        under.AnchoredPosition = new Vector2(0, gradeLineY - clear);
        under.SizeDelta = new Vector2(edge ? 2 * EDGE_EXPANSION_SIZE : 0, MathF.Max(0, gradeLineY - clear));
        under.LocalScale = new Vector2(1, -1);
    }

    private void BuildGradeLine(Sprite? sprite, bool edge)
    {
        gradeLine = Add(new Image("GradeLine") { Sprite = sprite, Color = COLOR_GRADELINE_DEFAULT, RaycastTarget = false });
        gradeLine.AnchorMin = Vector2.Zero;
        gradeLine.AnchorMax = new Vector2(1, 0);
        var lineHeight = sprite == null ? 4 : GRADELINE_REFERENCE_PPU / sprite.PixelsPerUnit * sprite.Texture.Height;
        gradeLine.SizeDelta = new Vector2(edge ? 2 * EDGE_EXPANSION_SIZE : 0, lineHeight);
        gradeLine.AnchoredPosition = new Vector2(0, gradeLineY);
        gradeLineFade = new ColorFade(gradeLine);
    }

    private void BuildLaneContainer()
    {
        laneContainer = Add(new View("LaneContainer"));
        laneContainer.Stretch();
        lanes = new View[laneNum];
        for (var i = 0; i < laneNum; i++)
        {
            var lane = laneContainer.Add(new View($"Lane{i}"));
            lane.AnchorMin = new Vector2((float)i / laneNum, 0);
            lane.AnchorMax = new Vector2((float)(i + 1) / laneNum, 1);
            lane.Pivot = new Vector2(0.5f, 0);
            lane.SizeDelta = Vector2.Zero;
            lanes[i] = lane;
        }
    }

    private void BuildHitEffects(NoteSkin skin, bool edge)
    {
        hitSprite = NoteSkin.ByDifficulty(difficulty, skin.SpriteVfxHitEasy, skin.SpriteVfxHitNorm, skin.SpriteVfxHitHard);
        for (var i = 0; i < laneNum; i++)
        {
            var centre = (i + 0.5f) / laneNum;
            var hit = HitEffect($"VfxHit{i}", centre, skin, edge);
            hit.SetSprite(hitSprite);
            hitFx[i] = hit;

            var held = HitEffect($"VfxHitLong{i}", centre, skin, edge);
            held.SetSprite(skin.SpriteVfxPressLong);
            held.Image.Color = COLOR_HIDDEN;
            held.PlayLoop();
            hitLongFx[i] = held;
        }
    }

    private ControlVfx HitEffect(string name, float centre, NoteSkin skin, bool edge)
    {
        var fx = Add(SheetEffect(name));
        fx.AnchorMin = new Vector2(centre, 0);
        fx.AnchorMax = new Vector2(centre, 0);
        fx.SizeDelta = new Vector2(HIT_FX_SIZE, HIT_FX_SIZE);
        fx.AnchoredPosition = new Vector2(0, gradeLineY + HIT_FX_LIFT);
        fx.LocalScale = new Vector2(edge ? EDGE_EXPANSION_FX_SCALE : 1, 1);
        fx.SetBlend(skin.VfxBlendAdd);
        fx.RotRand = skin.VfxRotateRand;
        return fx;
    }

    private void BuildKillEffects(NoteSkin skin, bool edge)
    {
        killSprite = NoteSkin.ByDifficulty(difficulty, skin.SpriteVfxKillEasy, skin.SpriteVfxKillNorm, skin.SpriteVfxKillHard);
        killFx = new ControlVfx[VFX_NOTEKILL_POOLING_COUNT];
        for (var k = 0; k < killFx.Length; k++)
        {
            var fx = Add(SheetEffect($"VfxKill{k}"));
            fx.AnchorMin = Vector2.Zero;
            fx.AnchorMax = new Vector2(1, 0);
            fx.SizeDelta = new Vector2(0, KILL_FX_HEIGHT);
            fx.LocalScale = new Vector2(NOTEKILL_FX_SCALE_X * (edge ? EDGE_EXPANSION_FX_SCALE : 1), 1);
            fx.SetSprite(killSprite);
            fx.SetBlend(skin.VfxBlendAdd);
            fx.RotRand = false;
            killFx[k] = fx;
        }
    }

    private ControlVfx SheetEffect(string name) => new(name, random)
    {
        Column = NoteSkin.VFX_COLUMNS,
        Row = NoteSkin.VFX_ROWS,
        Frames = NoteSkin.VFX_COLUMNS * NoteSkin.VFX_ROWS,
    };

    private ControlNote2 TakeNoteView() => pool.Count > 0 ? pool.Pop() : CreateNoteView();

    private ControlNote2 CreateNoteView()
    {
        var view = laneContainer!.Add(new ControlNote2($"Note{NoteViewCount}"));
        NoteViewCount++;
        view.SetActive(false);
        return view;
    }

    private Image CreateBar()
    {
        var bar = barContainer!.Add(new Image("Bar") { Color = Skin!.BeatColor, RaycastTarget = false });
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1, 0);
        bar.SizeDelta = new Vector2(0, BAR_HEIGHT);
        bar.SetActive(false);
        return bar;
    }

    #endregion

    private bool HasOption(IngameEnvironment.GameOptions option) => ingameEnvironment!.HasOption(option);

    private bool HitEffectsOn() => IsSetup && HasOption(IngameEnvironment.GameOptions.GRAPHIC_VFX_HIT) && Skin!.UseVfxHit;

    private bool IsLane(int lane) => (uint)lane < (uint)laneNum;

    // A soft band, bright at its foot: the beat flash above the line and its reflection below.
    private static Sprite BeatSprite => beatSprite ??= SpriteFactory.VerticalGradient(4, 64, COLOR_HIDDEN, Color.White);

    /// <summary>How the grade line reacts to a judgement.</summary>
    public enum GradeLineTween
    {
        DEFAULT = 0,
        HITTED = 1,
        MISSED = 2,
    }
}
