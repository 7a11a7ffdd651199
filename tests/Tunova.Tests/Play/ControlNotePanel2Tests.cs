/*
 * Checks how ControlNotePanel2 turns a clock time into views: falling notes, beat lines, lane
 * lights and hit effects. HighwayFixture supplies the panel and host; notes, beats and any layout
 * are given to it before Setup, which builds the views. Panel.Seek places notes and bars for a
 * given time, while the host's steps advance fades and bursts, so a test moves whichever clock it
 * needs. Heights are written as G, the grade line, plus S for each second a note is still away.
 * Where judging matters, IngameLogic2 works on the same notes.
 */
using Tunova.Engine.Resources;
using Tunova.Engine.Views;
using Tunova.Ingame;
using Tunova.Ingame.NoteSystem;
using Tunova.UI.Controls;
using static Tunova.Tests.Play.HighwayFixture;

namespace Tunova.Tests.Play;

public sealed class ControlNotePanel2Tests
{
    /// <summary>
    /// The 0 row is a tap, the 0.5 row a long note; both follow the same path, only the end and the
    /// body height differ.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void NoteEntersAtTopMeetsTheLineAtItsTimeAndIsRecycledAfterItsEnd(float duration)
    {
        var f = new HighwayFixture();
        f.AddNote(2, 10f, duration);
        f.Setup();

        // The note is due at 10, so here it is 1.04 s away and still out of range; 0.02 s later it
        // takes a view from the pool.
        f.Panel.Seek(8.96f);
        Assert.Empty(f.Panel.ViewsOfLane(2));

        f.Panel.Seek(8.98f);
        var view = Assert.Single(f.Panel.ViewsOfLane(2));
        Assert.True(view.ActiveInHierarchy);
        Assert.Equal(NOTE_POOLING_CAPACITY - 1, f.Panel.PooledNoteCount);
        // Entering at the top edge: G + S × (10 − 8.98).
        Assert.Equal(G + S * 1.02f, HeadY(view), 1);

        f.Panel.Seek(10f);
        Assert.Equal(G, HeadY(view), 1);
        Assert.Equal(duration * S, view.Rect.Height, 1);

        // Recycling counts from the note's end, not its head. With a duration of 0.5 the end is
        // 10.5: the view is kept at 10.74 and back in the pool, inactive, by 10.76.
        var end = 10f + duration;
        f.Panel.Seek(end + 0.24f);
        Assert.Single(f.Panel.ViewsOfLane(2));

        f.Panel.Seek(end + 0.26f);
        Assert.Empty(f.Panel.ViewsOfLane(2));
        Assert.False(view.ActiveSelf);
        Assert.Equal(NOTE_POOLING_CAPACITY, f.Panel.PooledNoteCount);
    }

    [Fact]
    public void HeldLongNoteStaysOnTheLineWhileItsBodyShortensAndHidesWhenItsTailIsGraded()
    {
        var f = new HighwayFixture();
        f.AddNote(1, 10f, 1f);
        f.Setup();
        var logic = new IngameLogic2(f.Notes, 20, 1, false, false);
        var skin = f.Panel.Skin!;

        // Logic goes first because it changes the state of the shared notes that the panel then
        // draws; the other way round, the sprites would lag a frame behind the judging. Bit n of
        // the mask is lane n, so 0b10 holds lane 1.
        void Frame(float t, byte mask)
        {
            logic.Seek(t, mask);
            f.Panel.Seek(t);
        }

        Frame(9.5f, 0);
        var view = Assert.Single(f.Panel.ViewsOfLane(1));
        Assert.Same(skin.SpriteLongHead, view.ImageHead.Sprite);
        Assert.Same(skin.SpriteLongTale, view.ImageTale.Sprite);

        // The hold begins exactly on time. From then on the head is pinned to the line and the
        // body is the time left until 11: 0.6 s at 10.4 and 0.2 s at 10.8.
        Frame(10f, 0b10);
        Frame(10.4f, 0b10);
        Assert.Same(skin.SpritePressHead, view.ImageHead.Sprite);
        Assert.Same(skin.SpritePressTale, view.ImageTale.Sprite);
        Assert.Equal(G, HeadY(view), 1);
        Assert.Equal(S * 0.6f, view.Rect.Height, 1);

        Frame(10.8f, 0b10);
        Assert.Equal(G, HeadY(view), 1);
        Assert.Equal(S * 0.2f, view.Rect.Height, 1);

        // Just past the tail the view is hidden but may still belong to the lane; it leaves with
        // the following frame.
        Frame(11.01f, 0b10);
        Assert.False(view.ActiveSelf);
        // A finished note leaves the bottom detector at the next step, whatever the clock.
        Frame(11.02f, 0b10);
        Assert.Empty(f.Panel.ViewsOfLane(1));
    }

    /// <summary>
    /// With no lane pressed, the note is 0.2 s late and drawn that far below the line. The time is
    /// chosen to lie past the judging but before the view is recycled.
    /// </summary>
    [Fact]
    public void MissedNoteKeepsFallingWithTheMissSprites()
    {
        var f = new HighwayFixture();
        f.AddNote(0, 10f);
        f.Setup();
        var logic = new IngameLogic2(f.Notes, 20, 1, false, false);

        logic.Seek(10.2f, 0);
        f.Panel.Seek(10.2f);

        var view = Assert.Single(f.Panel.ViewsOfLane(0));
        Assert.True(view.ActiveSelf);
        Assert.Same(f.Panel.Skin!.SpriteMissHead, view.ImageHead.Sprite);
        Assert.Equal(G - S * 0.2f, HeadY(view), 1);
    }

    /// <summary>
    /// The notes run from 10 to 11.18, and the lower speed keeps all of them in range at 9.9. Sixty
    /// views exist then, more than Setup prepared, and at 20 all have joined the pool: it grows and
    /// does not discard the extra ones.
    /// </summary>
    [Fact]
    public void MoreNotesThanThePoolHoldsCreateViewsThatLaterJoinThePool()
    {
        var f = new HighwayFixture(speed: 500);
        for (var k = 0; k < 60; k++)
        {
            f.AddNote(k % 4, 10f + k * 0.02f);
        }
        f.Setup();

        f.Panel.Seek(9.9f);
        Assert.Equal(60, Enumerable.Range(0, 4).Sum(l => f.Panel.ViewsOfLane(l).Count()));
        Assert.Equal(60, f.Panel.NoteViewCount);
        Assert.Equal(0, f.Panel.PooledNoteCount);

        f.Panel.Seek(20f);
        Assert.Equal(60, f.Panel.PooledNoteCount);
        Assert.Equal(60, f.Panel.NoteViewCount);
    }

    /// <summary>
    /// Children are counted after Setup, so that seeking past the beat at 2 would reveal any view
    /// created late.
    /// </summary>
    [Fact]
    public void WithoutTheBarOptionBeatsShowNothing()
    {
        var f = new HighwayFixture(IngameEnvironment.GameOptions.GRAPHIC_PRESET_DEFAULT & ~IngameEnvironment.GameOptions.GRAPHIC_BAR);
        f.AddNote(0, 5f);
        f.AddBeat(2f);
        f.Setup();
        var children = f.Panel.ChildCount;

        f.Panel.Seek(2.5f);

        Assert.Null(f.Panel.BarContainer);
        Assert.Null(f.Panel.BeatImage);
        Assert.Empty(f.Panel.Bars);
        Assert.Null(f.Panel.Find("UnderBeat"));
        Assert.Equal(children, f.Panel.ChildCount);
    }

    [Fact]
    public void WithTheBarOptionBeatsShowLinesAndFlashTheBeatImage()
    {
        var f = new HighwayFixture();
        f.AddNote(0, 5f);
        f.AddBeat(2f);
        f.AddBeat(2.5f);
        f.Setup();

        // The first beat is 0.8 s away and has its line; the second, 1.3 s away, has not entered
        // yet, hence a single bar.
        f.Panel.Seek(1.2f);
        var bar = Assert.Single(f.Panel.Bars);
        Assert.True(bar.ActiveSelf);
        Assert.Equal(G + S * 0.8f, bar.CanvasRect.Center.Y, 1);
        var beat = f.Panel.BeatImage!;
        Assert.Equal(0, beat.Color.A);

        // Passing the beat sets the image to its full colour at once. The fade runs on the host's
        // clock: partly gone after 0.1 s, finished by 0.25 s.
        f.Panel.Seek(2.01f);
        Assert.Equal(f.Panel.Skin!.BeatColor, beat.Color);
        f.Host.StepSeconds(0.1f);
        Assert.InRange(beat.Color.A, 0.01f, f.Panel.Skin.BeatColor.A - 0.01f);
        f.Host.StepSeconds(0.15f);
        Assert.Equal(0, beat.Color.A);

        // The first line is 0.26 s past and recycled, while the second is 0.24 s ahead, so the
        // single bar is now the other one.
        f.Panel.Seek(2.26f);
        Assert.Single(f.Panel.Bars);
        f.Panel.Seek(3f);
        Assert.Empty(f.Panel.Bars);
    }

    /// <summary>
    /// Only the default skin is registered, so asking for neon cannot succeed. The same instance
    /// must come back, not a copy.
    /// </summary>
    [Fact]
    public void MissingSkinFallsBackToTheDefault()
    {
        var onlyDefault = new ResourceRegistry();
        var defaultSkin = HighwayFixture.NewSkins().Load<NoteSkin>(NoteSkins.PathOf(NoteSkins.DEFAULT));
        onlyDefault.Register(NoteSkins.PathOf(NoteSkins.DEFAULT), () => defaultSkin);
        var f = new HighwayFixture(resources: onlyDefault);
        f.AddNote(0, 1f);

        f.Setup(NoteSkins.NEON);

        Assert.Same(defaultSkin, f.Panel.Skin);
    }

    [Theory]
    [InlineData(NoteSkins.NEON)]
    [InlineData(NoteSkins.HIGHCONTRAST)]
    [InlineData(NoteSkins.SKETCH)]
    public void RegisteredSkinIsUsed(string id)
    {
        var f = new HighwayFixture();
        f.AddNote(0, 1f);

        f.Setup(id);

        Assert.Equal(id, f.Panel.Skin!.Id);
    }

    /// <summary>
    /// The message is compared word for word, so changing its text in the panel means changing it
    /// here.
    /// </summary>
    [Fact]
    public void SecondSetupIsRefused()
    {
        var f = new HighwayFixture();
        f.AddNote(0, 1f);
        f.Setup();

        var error = Assert.Throws<InvalidOperationException>(() => f.Setup());

        Assert.Equal("NotePanel을 여러 번 초기화 할 수 없습니다.", error.Message);
    }

    /// <summary>
    /// None of these calls may throw or create a view, which the child count of 0 confirms.
    /// </summary>
    [Fact]
    public void EffectsDoNothingBeforeSetup()
    {
        var f = new HighwayFixture();

        f.Panel.Seek(1f);
        f.Panel.TweenLane(0, true);
        f.Panel.TweenGradeLine(ControlNotePanel2.GradeLineTween.MISSED);
        f.Panel.TweenFXHit(0, false);
        f.Panel.TweenFxHitLong(0, true);
        f.Panel.TweenFxNoteKill(new Note(new NoteInfo(0, 1, 0, 0, 0)), 1f);

        Assert.False(f.Panel.IsSetup);
        Assert.Equal(0, f.Panel.ChildCount);
    }

    [Fact]
    public void PressedLaneLightsAtOnceAndFadesAfterRelease()
    {
        var f = new HighwayFixture();
        f.AddNote(3, 1f);
        f.Setup();
        var highlight = f.Panel.Highlight(3)!;
        Assert.Equal(0, highlight.Color.A);

        // Pressing needs no frame to show, whereas release starts a fade that is under way after
        // 0.1 s and over by 0.2 s.
        f.Panel.TweenLane(3, true);
        Assert.Equal(Engine.Color.White, highlight.Color);

        f.Panel.TweenLane(3, false);
        f.Host.StepSeconds(0.1f);
        Assert.InRange(highlight.Color.A, 0.01f, 0.99f);
        f.Host.StepSeconds(0.1f);
        Assert.Equal(0, highlight.Color.A);
    }

    [Fact]
    public void GradeLinePulsesOnAHitAndFlashesRedOnAMiss()
    {
        var f = new HighwayFixture();
        f.AddNote(0, 1f);
        f.Setup();
        var line = f.Panel.GradeLine!;

        f.Panel.TweenGradeLine(ControlNotePanel2.GradeLineTween.HITTED);
        Assert.Equal(1.2f, line.LocalScale.Y, 4);
        f.Host.Step();
        // One frame removes 0.04, a fifth of the 0.2 by which the line is stretched; after 60
        // frames the rest is within tolerance.
        Assert.Equal(1.16f, line.LocalScale.Y, 4);
        f.Host.Step(60);
        Assert.Equal(1f, line.LocalScale.Y, 3);

        // A miss works on the colour and not the scale, and it is back to the default within 0.25
        // s.
        f.Panel.TweenGradeLine(ControlNotePanel2.GradeLineTween.MISSED);
        Assert.Equal(ControlNotePanel2.COLOR_GRADELINE_MISSED, line.Color);
        f.Host.StepSeconds(0.25f);
        Assert.Equal(ControlNotePanel2.COLOR_GRADELINE_DEFAULT, line.Color);
    }

    [Fact]
    public void KillEffectsAreUsedInTurnAndBurstWhereTheNoteIs()
    {
        var f = new HighwayFixture();
        var tap = f.AddNote(2, 1f);
        var hold = f.AddNote(1, 2f, 1f);
        f.AddNote(3, 4f);
        f.Setup();
        var kills = f.Panel.KillFx;
        Assert.Equal(ControlNotePanel2.VFX_NOTEKILL_POOLING_COUNT, kills.Count);

        // The tap is killed 0.05 s late, so its burst sits that far below the line. Four lanes
        // share 720, 180 each, and the centre of lane 2 is 2.5 × 180 = 450, or 720 × 0.625.
        f.Panel.TweenFxNoteKill(tap, 1.05f);
        Assert.True(kills[0].ActiveSelf);
        Assert.Equal(G - S * 0.05f, kills[0].CanvasRect.Center.Y, 1);
        Assert.Equal(720 * 0.625f, kills[0].CanvasRect.Center.X, 1);
        Assert.Equal(180 * ControlNotePanel2.NOTEKILL_FX_SCALE_X, kills[0].CanvasRect.Width, 1);

        // The hold ends at 3, yet at 3.1 its burst is on the line and not below it: a long note's
        // burst does not follow the lateness.
        f.Panel.TweenFxNoteKill(hold, 3.1f);
        Assert.Equal(G, kills[1].CanvasRect.Center.Y, 1);
        Assert.Same(f.Panel.Skin!.SpriteVfxKillLong, kills[1].Image.Sprite);

        // The bound is inclusive on purpose. Two bursts came before, so the loop's last call is
        // one more than there are effects and wraps round to the first, which until then showed
        // the tap's sprite.
        for (var k = 2; k <= ControlNotePanel2.VFX_NOTEKILL_POOLING_COUNT; k++)
        {
            f.Panel.TweenFxNoteKill(hold, 3.1f);
        }
        // The seventeenth burst reuses the first effect.
        Assert.Same(f.Panel.Skin.SpriteVfxKillLong, kills[0].Image.Sprite);
    }

    [Fact]
    public void HitEffectsPlayOnceAndTheHeldEffectFadesWithTheHold()
    {
        var f = new HighwayFixture();
        f.AddNote(0, 1f);
        f.AddNote(3, 1f);
        f.Setup();
        var hit = f.Panel.HitFx(0)!;
        var held = f.Panel.HitLongFx(0)!;
        Assert.False(hit.ActiveSelf);
        Assert.Equal(720 * 0.125f, hit.CanvasRect.Center.X, 1);
        Assert.Equal(G + 4, hit.CanvasRect.Center.Y, 1);

        f.Panel.TweenFXHit(0, true);
        Assert.True(hit.ActiveSelf);
        Assert.Same(f.Panel.Skin!.SpriteVfxHitLong, hit.Image.Sprite);
        // Seventeen frames are enough for the burst to play through and switch itself off.
        f.Host.Step(17);
        Assert.False(hit.ActiveSelf);

        // The held effect behaves differently: it fades in and out through its alpha and stays
        // active at 0, so visibility must be judged by colour here.
        f.Panel.TweenFxHitLong(0, true);
        f.Host.StepSeconds(0.15f);
        Assert.Equal(1, held.Image.Color.A);
        f.Panel.TweenFxHitLong(0, false);
        f.Host.StepSeconds(0.15f);
        Assert.Equal(0, held.Image.Color.A);
        Assert.True(held.ActiveSelf);
    }

    [Fact]
    public void EdgeExpansionInsetsThePanelAndNarrowsTheEffects()
    {
        var f = new HighwayFixture(IngameEnvironment.GameOptions.GRAPHIC_PRESET_DEFAULT | IngameEnvironment.GameOptions.GENERAL_EDGE_EXPANSION);
        var note = f.AddNote(0, 1f);
        f.AddNote(3, 1f);
        f.Setup();
        f.Panel.TweenFxNoteKill(note, 1f);

        // The panel narrows from 720 to 640, making each lane 160 wide. The grade line still
        // reaches 80 beyond the panel, and the burst's width follows the narrower lane.
        Assert.Equal(640, f.Panel.CanvasRect.Width, 1);
        Assert.Equal(640 + 80, f.Panel.GradeLine!.CanvasRect.Width, 1);
        Assert.Equal(160 * 0.73777777f, f.Panel.KillFx[0].CanvasRect.Width, 1);
    }

    [Fact]
    public void SkinRestylesThePlayScreensViews()
    {
        var f = new HighwayFixture();
        var layout = new NotePanelLayout
        {
            Background = new Image("Background"),
            SkinBackground = new Image("SkinBackground"),
            BackBackground = new Image("BackBackground"),
            ScoreText = new Text("Score"),
            CountdownTexts = [new Text("Count3"), new Text("Count2")],
            PauseImage = new Image("Pause"),
            ProgressImage = new Image("Progress"),
            LifeBack = new Image("LifeBack"),
            LifeFore = new Image("LifeFore"),
            LifeOver = new Image("LifeOver"),
            LifeHandle = new Image("LifeHandle"),
            RectGrade = new View("Grade"),
        };
        // The layout is assigned before Setup because that is when the skin is applied to the play
        // screen's own views.
        f.Panel.Layout = layout;
        f.AddNote(0, 1f);

        f.Setup(NoteSkins.HIGHCONTRAST);

        var skin = f.Panel.Skin!;
        Assert.False(layout.Background.ActiveSelf);
        Assert.True(layout.SkinBackground.ActiveSelf);
        Assert.Same(skin.SpriteBackground, layout.SkinBackground.Sprite);
        Assert.All([layout.ScoreText, layout.CountdownTexts[0], layout.CountdownTexts[1], layout.PauseImage, layout.ProgressImage],
            g => Assert.Equal(skin.StatusColor, g.Color));
        Assert.Same(skin.SpritePauseButton, layout.PauseImage.Sprite);
        // These parts are optional in a skin. The expectation is taken from the skin itself, so
        // the test holds whether or not it has a rear background or a life overlay.
        Assert.Equal(skin.UseBackBackground, layout.BackBackground.ActiveSelf);
        Assert.Same(skin.SpriteLifeFore, layout.LifeFore.Sprite);
        Assert.Equal(skin.SpriteLifeOver != null, layout.LifeOver.ActiveSelf);
        Assert.Equal(skin.GradeScale, layout.RectGrade.LocalScale.X);
    }

    private const int NOTE_POOLING_CAPACITY = ControlNotePanel2.NOTE_POOLING_CAPACITY;
}
