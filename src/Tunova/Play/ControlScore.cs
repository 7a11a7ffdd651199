using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// The play's score, up to six digits drawn from a digit strip (0 to 9 side by side), right-aligned, leading zeros
/// hidden and the units always shown. Each digit picks its cell through its own material, so a score that changes
/// every frame rebuilds no text. The digits follow <see cref="Value"/> after every frame.
/// </summary>
public sealed class ControlScore : View
{
    public const int DIGITS = 6;

    private readonly Image[] images = new Image[DIGITS];
    private int shown = -1;

    /// <param name="strip">The digit strip.</param>
    /// <param name="width">Width of one digit in canvas units.</param>
    /// <param name="height">Height of one digit in canvas units.</param>
    public ControlScore(string name, Sprite? strip, float width, float height)
        : base(name)
    {
        SizeDelta = new Vector2(width * DIGITS, height);
        for (var p = 0; p < DIGITS; p++)
        {
            var image = Add(new Image($"_digit.{p}") { Sprite = strip, RaycastTarget = false, Material = new Material(Material.DEFAULT_SHADER) });
            image.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-p * width, 0), new Vector2(width, height));
            image.Material!.SetTextureScale(Material.MAIN_TEXTURE, new Vector2(0.1f, 1));
            images[p] = image;
        }
    }

    /// <summary>The score shown, 0..999999.</summary>
    public int Value { get; set; }

    /// <summary>The tint of every digit.</summary>
    public Color Color
    {
        get => images[0].Color;
        set
        {
            foreach (var image in images)
            {
                image.Color = value;
            }
        }
    }

    protected override void LateUpdate(float elapsedTime)
    {
        var value = Math.Clamp(Value, 0, 999999);
        if (value == shown)
        {
            return;
        }
        shown = value;
        var rest = value;
        for (var p = 0; p < DIGITS; p++)
        {
            var image = images[p];
            var visible = p == 0 || rest != 0;
            image.SetActive(visible);
            if (visible)
            {
                image.Material!.SetTextureOffset(Material.MAIN_TEXTURE, new Vector2(rest % 10 / 10f, 0));
            }
            rest /= 10;
        }
    }
}
