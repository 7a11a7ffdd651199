/*
 * Checks the sprite-sheet effect control: which frame a time selects, which texture cell a frame
 * maps to, and how playing, freezing, looping, blending and random rotation behave. The two static
 * calculations are tested directly with tables. The playback tests use a 16-frame effect on a
 * headless host, where stepping the host moves the effect's clock, and the others need no host.
 */
using System.Numerics;
using Tunova.Engine.Graphics;
using Tunova.Engine.Headless;
using Tunova.UI.Controls;

namespace Tunova.Tests.Play;

public sealed class ControlVfxTests
{
    /// <summary>
    /// The rows imply 60 frames a second: 0.1 s gives 6, and 0.27 s gives 16, which wraps to 0 in a
    /// 16-frame sheet. A count of 0 leaves 16 unwrapped, and -1 yields 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 16, 0)]
    [InlineData(0.1f, 16, 6)]
    [InlineData(0.27f, 16, 0)]
    [InlineData(0.27f, 0, 16)]
    [InlineData(0.5f, -1, 0)]
    [InlineData(0.05f, 4, 3)]
    public void FrameIndexFollowsTheClockAndWraps(float time, int frames, int expected) =>
        Assert.Equal(expected, ControlVfx.FrameAt(time, frames));

    /// <summary>
    /// Texture v runs upwards while frames count from the top row, so frame 4 of a 4 × 4 sheet,
    /// first in the second row, sits at v 0.5. The offset's Y is subtracted, hence 0.501.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0.751f)]
    [InlineData(1, 0.25f, 0.751f)]
    [InlineData(4, 0f, 0.501f)]
    [InlineData(15, 0.75f, 0.001f)]
    public void FrameOffsetPicksTheCellFromTheTopLeft(int frame, float u, float v)
    {
        var offset = ControlVfx.FrameOffset(frame, 4, 4, new Vector2(0, -0.001f));

        Assert.Equal(u, offset.X, 5);
        Assert.Equal(v, offset.Y, 5);
    }

    [Fact]
    public void PlayShowsEachFrameThenHidesItself()
    {
        var (host, vfx) = Create();

        vfx.Play();
        host.Step(5);
        var material = vfx.Image.Material!;
        Assert.Equal(new Vector2(0.25f, 0.25f), material.GetTextureScale(Material.MAIN_TEXTURE));
        Assert.Equal(ControlVfx.FrameOffset(5, 4, 4, vfx.Offset), material.GetTextureOffset(Material.MAIN_TEXTURE));

        host.Step(10);
        Assert.True(vfx.ActiveSelf);
        // Fifteen steps have shown the last frame, 15; two more pass the end at 16/60 s.
        host.Step(2);
        Assert.False(vfx.ActiveSelf);
    }

    [Fact]
    public void FrozenPlayHoldsItsLastFrameAndLoopNeverEnds()
    {
        var (host, vfx) = Create();

        vfx.Play(freeze: true);
        host.Step(40);
        Assert.True(vfx.ActiveSelf);
        Assert.Equal(15, vfx.CurrentFrame);

        vfx.PlayLoop();
        host.Step(100);
        Assert.True(vfx.ActiveSelf);
        Assert.InRange(vfx.CurrentFrame, 0, 15);
        // The loop's position after 100 steps is not assumed, only that one step advances it by
        // one, with 15 going back to 0.
        var frame = vfx.CurrentFrame;
        host.Step();
        Assert.Equal((frame + 1) % 16, vfx.CurrentFrame);
    }

    [Fact]
    public void EffectsNeverShareAMaterialAndBlendSwapsTheCopy()
    {
        var random = new Random(1);
        var a = new ControlVfx("a", random) { Column = 4, Row = 4, Frames = 16 };
        // Both effects get the same source materials, so a parameter written to a shared one would
        // show up in b or in MatDef.
        var b = new ControlVfx("b", random) { MatDef = a.MatDef, MatAdd = a.MatAdd };
        a.SetParameter("_Value", 0.5f);

        b.SetBlend(true);

        Assert.NotSame(a.Image.Material, b.Image.Material);
        Assert.Equal(BlendMode.Additive, b.Image.Material!.Blend);
        Assert.False(b.Image.Material.HasFloat("_Value"));
        Assert.False(a.MatDef.HasFloat("_Value"));
    }

    [Fact]
    public void RandomRotationComesFromTheSeededSource()
    {
        // Each effect needs its own generator with the same seed, since a shared one would hand
        // them successive numbers.
        var first = new ControlVfx("a", new Random(7)) { RotRand = true };
        var second = new ControlVfx("b", new Random(7)) { RotRand = true };

        first.Play();
        second.Play();

        Assert.Equal(first.Image.Rotation, second.Image.Rotation);
        // Equality with the floor proves a whole number of degrees.
        Assert.Equal(MathF.Floor(first.Image.Rotation), first.Image.Rotation);
        Assert.InRange(first.Image.Rotation, 0, 359);
    }

    private static (HeadlessHost Host, ControlVfx Vfx) Create()
    {
        var host = new HeadlessHost();
        var vfx = host.Root.Add(new ControlVfx("fx", new Random(0)) { Column = 4, Row = 4, Frames = 16 });
        return (host, vfx);
    }
}
