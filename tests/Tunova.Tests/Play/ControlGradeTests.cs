/*
 * Covers the combo number, grade word and streak badges that ControlGrade shows after each judged
 * note. The constructor sets up a highway with the neon skin and hangs the control under the
 * host's root as "Grade", which is why visibility is looked up by paths starting with that name.
 * Show and ShowMiss set the state, and the host's steps then play the animation, so tests read
 * values either at once or after a counted number of frames.
 */
using Tunova.UI.Controls;
using static Tunova.UI.Controls.ControlGrade;

namespace Tunova.Tests.Play;

public sealed class ControlGradeTests
{
    private readonly HighwayFixture f = new();
    private readonly ControlGrade grade;

    public ControlGradeTests()
    {
        f.AddNote(0, 1f);
        f.Setup(NoteSkins.NEON);
        // The default skin is handed over while the panel uses neon, so the sprite checks can tell
        // the panel's skin from the built-in one.
        var builtIn = HighwayFixture.NewSkins().Load<NoteSkin>(NoteSkins.PathOf(NoteSkins.DEFAULT));
        grade = f.Host.Root.Add(new ControlGrade("Grade", f.Panel, builtIn));
    }

    private NoteSkin Skin => f.Panel.Skin!;

    /// <summary>
    /// Position p is visible while p is below the digit count: 205 lights 0 to 2, and a combo of 0
    /// lights none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 1)]
    [InlineData(10, 2)]
    [InlineData(205, 3)]
    public void ComboShowsItsDigitsInTheSkinsStrip(int combo, int digits)
    {
        grade.Show(combo, 0, GradeType.DEFAULT);
        f.Host.Step();

        for (var p = 0; p < Number.DIGITS; p++)
        {
            Assert.Equal(p < digits, f.Host.IsVisible($"Grade/Content/Combo/_image.{p}"));
        }
        Assert.Same(Skin.SpriteComboNumbers, grade.NumberCombo.TargetSprite);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void GradeWordComesFromTheSkin(int id)
    {
        grade.Show(3, id, GradeType.DEFAULT);

        var expected = new[] { Skin.SpriteGradePerfect, Skin.SpriteGradeGreat, Skin.SpriteGradeGood, Skin.SpriteGradeBad }[id];
        Assert.Same(expected, grade.ImageGrade.Sprite);
        Assert.True(f.Host.IsVisible("Grade/Content/Grade"));
    }

    /// <summary>
    /// The word must change in the same call, but the badge gets 30 frames to go away.
    /// </summary>
    [Fact]
    public void MissShowsTheMissWordAndEndsTheBadges()
    {
        grade.Show(5, 0, GradeType.SUPERPLAY);
        f.Host.Step(30);
        Assert.True(f.Host.IsVisible("Grade/Superplay"));

        grade.ShowMiss(0);

        Assert.Same(Skin.SpriteGradeMiss, grade.ImageGrade.Sprite);
        Assert.True(f.Host.IsVisible("Grade/Content/Grade"));
        f.Host.Step(30);
        Assert.False(f.Host.IsVisible("Grade/Superplay"));
        Assert.False(grade.Animate);
    }

    [Fact]
    public void StreakBadgeGrowsInFromLargeAndTransparentAndHidesTheWord()
    {
        grade.Show(4, 0, GradeType.SUPERPLAY);

        Assert.Same(Skin.SpriteSuperplay, grade.ImageSuperplay.Sprite);
        Assert.Equal(1.3f, grade.ImageSuperplay.LocalScale.X, 4);
        Assert.Equal(0, grade.ImageSuperplay.Color.A);
        Assert.False(grade.ImageGrade.ActiveSelf);
        Assert.False(grade.NumberCombo.ActiveSelf);

        f.Host.Step();
        // One frame closes 8% of the 0.3 gap to full size, 1.3 to 1.276, while alpha rises from 0
        // to 0.3. The later checks allow a looser tolerance because the values approach 1
        // gradually.
        Assert.Equal(1.3f - 0.3f * 0.08f, grade.ImageSuperplay.LocalScale.X, 4);
        Assert.Equal(0.3f, grade.ImageSuperplay.Color.A, 4);
        f.Host.Step(120);
        Assert.Equal(1f, grade.ImageSuperplay.LocalScale.X, 2);
        Assert.Equal(1f, grade.ImageSuperplay.Color.A, 2);

        // Each later grade type must replace the badge before it, and the default type must bring
        // the combo back.
        grade.Show(5, 1, GradeType.FULLCOMBO);
        f.Host.Step(60);
        Assert.True(f.Host.IsVisible("Grade/FullCombo"));
        Assert.False(f.Host.IsVisible("Grade/Superplay"));

        grade.Show(6, 2, GradeType.DEFAULT);
        f.Host.Step(60);
        Assert.False(f.Host.IsVisible("Grade/FullCombo"));
        Assert.True(f.Host.IsVisible("Grade/Content/Combo"));
    }

    [Fact]
    public void WithTheAnimatorAGradePopsInAndFadesOut()
    {
        grade.UseAnimator = true;

        grade.Show(1, 0, GradeType.DEFAULT);
        f.Host.Step();
        Assert.True(f.Host.IsVisible("Grade/Content/Grade"));
        f.Host.StepSeconds(1.2f);
        Assert.False(f.Host.IsVisible("Grade/Content/Grade"));

        // A second grade after the fade shows that the animation restarts and does not stay at its
        // hidden end.
        grade.Show(2, 0, GradeType.DEFAULT);
        f.Host.Step();
        Assert.True(f.Host.IsVisible("Grade/Content/Grade"));
    }
}
