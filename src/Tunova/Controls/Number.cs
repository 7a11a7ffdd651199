using System.Numerics;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// A number of up to four digits drawn from a digit strip (0 to 9 side by side): four images "_image.0" (units) to
/// "_image.3", each picking its digit through its own material's "_MainTex" offset. Leading zeros, and the value 0,
/// show nothing. The digits follow <see cref="Value"/> after every frame.
/// </summary>
public class Number : View
{
    public const int DIGITS = 4;

    private readonly Image[] images = new Image[DIGITS];

    /// <param name="targetSprite">The digit strip.</param>
    /// <param name="width">Width of one digit in canvas units.</param>
    /// <param name="height">Height of one digit in canvas units.</param>
    public Number(string name, Sprite? targetSprite, float width, float height)
        : base(name)
    {
        TargetSprite = targetSprite;
        Width = width;
        Height = height;
        SizeDelta = new Vector2(width * DIGITS, height);
        for (var p = 0; p < DIGITS; p++)
        {
            var image = ViewUtil.CreateImage($"_image.{p}", this, targetSprite);
            // Units on the right, the row of four centred on the view.
            image.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2((DIGITS / 2f - 0.5f - p) * width, 0), new Vector2(width, height));
            image.Material = new Material(Material.DEFAULT_SHADER);
            image.RaycastTarget = false;
            images[p] = image;
        }
    }

    public int Value { get; set; }

    public Sprite? TargetSprite { get; private set; }

    public float Width { get; }

    public float Height { get; }

    /// <summary>Shows another strip in all four digits (the combo display switches strips).</summary>
    public void ResetSprite(Sprite? sprite)
    {
        TargetSprite = sprite;
        foreach (var image in images)
        {
            image.Sprite = sprite;
        }
    }

    protected override void LateUpdate(float elapsedTime)
    {
        var rest = Value;
        for (var p = 0; p < DIGITS; p++)
        {
            var image = images[p];
            image.SetActive(rest != 0);
            if (rest != 0)
            {
                image.Material!.SetTextureOffset(Material.MAIN_TEXTURE, new Vector2(rest % 10 / 10f, 0));
                image.Material.SetTextureScale(Material.MAIN_TEXTURE, new Vector2(0.1f, 1));
            }
            rest /= 10;
        }
    }
}
