/*
 * Checks that Number draws a value as up to four digit images cut from one sprite strip. Each
 * image shows its digit through the texture offset and scale of its own material, and the tests
 * find the images by their path, counted from the units.
 */
using System.Numerics;
using Tunova.Engine.Graphics;
using Tunova.Engine.Headless;
using Tunova.Engine.Views;
using Tunova.UI.Controls;

namespace Tunova.Tests.Controls;

public sealed class NumberTests
{
    /// <summary>
    /// Ten cells side by side, each a tenth of the width, which is where the scale of 0.1 below
    /// comes from.
    /// </summary>
    private static readonly Sprite STRIP = SpriteFactory.HorizontalGradient(100, 10, Engine.Color.White, Engine.Color.Black);

    /// <summary>
    /// Digits are listed units first, with -1 for a hidden image. 205 gives 5, 0, 2 and one hidden:
    /// the inner zero stays, the leading one goes. A value of 0 hides every digit, the units too.
    /// </summary>
    [Theory]
    [InlineData(205, new[] { 5, 0, 2, -1 })]
    [InlineData(0, new[] { -1, -1, -1, -1 })]
    [InlineData(7, new[] { 7, -1, -1, -1 })]
    [InlineData(1000, new[] { 0, 0, 0, 1 })]
    [InlineData(9999, new[] { 9, 9, 9, 9 })]
    public void EachDigitPicksItsCellOfTheStripAndLeadingZerosHide(int value, int[] digits)
    {
        var host = new HeadlessHost();
        var number = host.Root.Add(new Number("Combo", STRIP, 40, 60) { Value = value });

        host.Step();

        for (var p = 0; p < Number.DIGITS; p++)
        {
            var image = host.Get<Image>($"Combo/_image.{p}");
            Assert.Equal(digits[p] >= 0, image.ActiveSelf);
            if (digits[p] >= 0)
            {
                Assert.Equal(new Vector2(digits[p] / 10f, 0), image.Material!.GetTextureOffset(Material.MAIN_TEXTURE));
                Assert.Equal(new Vector2(0.1f, 1), image.Material.GetTextureScale(Material.MAIN_TEXTURE));
            }
        }
        // The offset belongs to the material, so a shared one would make all images show the same
        // digit.
        Assert.Equal(4, number.Children.Select(c => ((Image)c).Material).Distinct().Count());
    }

    [Fact]
    public void TheDigitsSitInARowWithTheUnitsOnTheRight()
    {
        var host = new HeadlessHost();
        var other = SpriteFactory.Circle(8, Engine.Color.White);
        var number = host.Root.Add(new Number("Combo", STRIP, 40, 60) { Value = 1234 });
        host.Step();

        var xs = Enumerable.Range(0, Number.DIGITS).Select(p => host.RectOf($"Combo/_image.{p}").Center.X).ToArray();
        Assert.Equal([xs[0], xs[0] - 40, xs[0] - 80, xs[0] - 120], xs, new ToleranceComparer(0.01f));
        // The row is centred: the midpoint between the tens and the hundreds falls on the centre
        // of the control.
        Assert.Equal(host.RectOf("Combo").Center.X, (xs[1] + xs[2]) / 2, 2);

        number.ResetSprite(other);
        Assert.All(number.Children, c => Assert.Same(other, ((Image)c).Sprite));
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
