/*
 * Checks that judgements made by IngameLogic2 reach the highway panel and the grade display
 * through HighwayEvents, and that the demo highway plays and restarts unaided. The first test
 * scripts a hit in lane 0 and a miss in lane 1, moving one hand-set clock that the logic, the
 * events and the panel share. The second lets the headless host run the frames and only looks at
 * the outcome.
 */
using Tunova.Ingame;
using Tunova.UI.Controls;

namespace Tunova.Tests.Play;

public sealed class HighwayEventsTests
{
    [Fact]
    public void JudgementsDriveTheLanesGradeDisplayAndEffects()
    {
        var f = new HighwayFixture();
        var tap = f.AddNote(0, 1f);
        f.AddNote(1, 2f);
        f.AddNote(3, 3f);
        f.Setup();
        var grade = f.Host.Root.Add(new ControlGrade("Grade", f.Panel, f.Panel.Skin!));
        var logic = new IngameLogic2(f.Notes, 10, 1, false, false);
        var time = 0f;
        using var events = new HighwayEvents(logic, f.Panel, grade, () => time);

        // Sets the clock before the logic seeks, because HighwayEvents reads it through the
        // closure. Bit 0 of the mask is lane 0.
        void Frame(float t, byte mask)
        {
            time = t;
            logic.Seek(t, mask);
            f.Panel.Seek(t);
        }

        Frame(1.02f, 0b1);
        Assert.Equal(Engine.Color.White, f.Panel.Highlight(0)!.Color);
        Assert.Same(f.Panel.Skin!.SpriteGradePerfect, grade.ImageGrade.Sprite);
        Assert.Equal(1, grade.NumberCombo.Value);
        Assert.True(f.Panel.HitFx(0)!.ActiveSelf);
        var kill = f.Panel.KillFx[0];
        Assert.True(kill.ActiveSelf);
        // The tap at 1 s is hit at 1.02 s, so the effect sits 1000 × 0.02 = 20 below the grade
        // line: 250 - 20 = 230.
        Assert.Equal(HighwayFixture.G - HighwayFixture.S * 0.02f, kill.CanvasRect.Center.Y, 1);
        Assert.Equal(1.2f, f.Panel.GradeLine!.LocalScale.Y, 4);

        Frame(1.04f, 0);
        f.Host.StepSeconds(0.2f);
        Assert.Equal(0, f.Panel.Highlight(0)!.Color.A);

        // The note of lane 1 is never touched: a miss.
        Frame(2.2f, 0);
        Assert.Same(f.Panel.Skin.SpriteGradeMiss, grade.ImageGrade.Sprite);
        Assert.Equal(0, grade.NumberCombo.Value);
        Assert.Equal(ControlNotePanel2.COLOR_GRADELINE_MISSED, f.Panel.GradeLine.Color);
        Assert.False(f.Panel.KillFx[1].ActiveSelf);
        Assert.Equal(Ingame.NoteSystem.Note.StatusFlag.HITTED, tap.Status);
    }

    [Fact]
    public void DemoPlaysItsChartByItselfAndStartsOver()
    {
        var host = new Engine.Headless.HeadlessHost();
        var demo = host.Root.Add(HighwayDemo.Build(HighwayFixture.NewSkins(), NoteSkins.SKETCH));
        demo.Stretch();

        host.StepSeconds(6f);
        var panel = demo.Panel!;
        Assert.Equal(NoteSkins.SKETCH, panel.Skin!.Id);
        Assert.True(Enumerable.Range(0, 4).Sum(l => panel.ViewsOfLane(l).Count(v => v.ActiveSelf)) > 0);
        Assert.True(host.Get<ControlGrade>("HighwayDemo/Grade").NumberCombo.Value > 0);

        // The old panel was captured above, so a restart shows as a different, destroyed instance.
        host.StepSeconds(HighwayDemo.CHART_LENGTH);
        Assert.NotSame(panel, demo.Panel);
        Assert.True(panel.IsDestroyed);
    }
}
