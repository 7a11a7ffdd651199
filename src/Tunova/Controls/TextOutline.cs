using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Views;

namespace Tunova.UI.Controls;

/// <summary>
/// An outline behind a text: four copies of its plain text in <see cref="EffectColor"/>, offset by
/// <see cref="Distance"/> around it. Put it just before the text among the same parent's children; it follows the
/// text's wording, font, size and alignment after every frame. Switch it with <see cref="View.SetActive"/>.
/// </summary>
public class TextOutline : View
{
    private static readonly Vector2[] DIRECTIONS = [new(1, 1), new(-1, 1), new(1, -1), new(-1, -1)];

    private readonly Text source;
    private readonly Text[] copies = new Text[DIRECTIONS.Length];

    public TextOutline(string name, Text source)
        : base(name)
    {
        this.source = source;
        Stretch();
        for (var i = 0; i < copies.Length; i++)
        {
            copies[i] = Add(new Text($"_outline.{i}") { RichText = false, RaycastTarget = false });
        }
        Follow();
    }

    public Color EffectColor { get; set; } = Color.Black;

    /// <summary>Offset of each copy in canvas units.</summary>
    public float Distance { get; set; } = 2;

    protected override void LateUpdate(float elapsedTime) => Follow();

    private void Follow()
    {
        for (var i = 0; i < copies.Length; i++)
        {
            var copy = copies[i];
            copy.Value = source.PlainText;
            copy.Font = source.Font;
            copy.FontSize = source.FontSize;
            copy.Alignment = source.Alignment;
            copy.Wrap = source.Wrap;
            copy.Color = EffectColor;
            copy.Place(source.AnchorMin, source.AnchorMax, source.Pivot, source.AnchoredPosition + DIRECTIONS[i] * Distance, source.SizeDelta);
        }
    }
}
