/*
 * Runs colour, scale and alpha tweens on views in a headless host and samples them after a chosen
 * amount of simulated time. Tweens advance as the host steps, so the tests control exactly how far
 * each has come.
 */
using System.Numerics;
using Tunova.Engine.Headless;
using Tunova.Engine.Tweens;
using Tunova.Engine.Views;

namespace Tunova.Engine.Tests.Views;

public class TweenTests
{
    private readonly HeadlessHost host = new();

    [Fact]
    public void ColourFadesOverItsDurationThenCompletes()
    {
        var image = host.Root.Add(new Image("img") { Color = Color.White });
        var completed = 0;
        image.CrossFadeColor(Color.Red.WithAlpha(0), 0.5f).Completed += () => completed++;

        // Half of the 0.5 seconds has passed. From white to transparent red, green and alpha both
        // go from 1 to 0, so both read 0.5.
        host.StepSeconds(0.25f);
        Assert.Equal(0.5f, image.Color.G, 2);
        Assert.Equal(0.5f, image.Color.A, 2);

        // This runs 0.25 seconds past the end: the colour must rest exactly on its target and
        // Completed must fire once.
        host.StepSeconds(0.5f);
        Assert.Equal(Color.Red.WithAlpha(0), image.Color);
        Assert.Equal(1, completed);
        Assert.False(host.IsVisible("img"));
    }

    [Fact]
    public void ANewFadeReplacesTheRunningOneAndZeroDurationIsImmediate()
    {
        var image = host.Root.Add(new Image("img"));
        var first = image.CrossFadeColor(Color.Black, 1f);
        host.Step(10);

        // The colour is checked before any further step, and again after ten, when a surviving
        // first fade would have pulled it towards black.
        image.CrossFadeColor(Color.Red, 0);

        Assert.True(first.IsFinished);
        Assert.Equal(Color.Red, image.Color);
        host.Step(10);
        Assert.Equal(Color.Red, image.Color);
    }

    [Fact]
    public void ScaleFollowsItsEaseAndGroupAlphaFades()
    {
        var view = host.Root.Add(new View("v"));
        view.TweenScale(new Vector2(2, 2), 1f, Ease.OutQuad);
        view.FadeAlpha(0, 1f);

        host.StepSeconds(0.5f);

        // OutQuad at half time has covered three quarters of the way.
        Assert.Equal(1.75f, view.LocalScale.X, 2);
        Assert.Equal(0.5f, view.CanvasGroup!.Alpha, 2);
    }

    [Fact]
    public void TweensOfADestroyedViewStop()
    {
        var image = host.Root.Add(new Image("img"));
        var tween = image.CrossFadeColor(Color.Black, 1f);

        // Destroyed before the first step, so the colour must still be the initial white after 100
        // frames.
        image.Destroy();
        host.Step(100);

        Assert.True(tween.IsFinished);
        Assert.Equal(Color.White, image.Color);
    }
}
