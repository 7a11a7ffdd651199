/*
 * Draws one keyword as a pill whose chip and text colours change together with the emphasis. The
 * constructor sets no chip colour or size, so Setup must run before the chip is shown.
 */
using Tunova.Engine;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>A recommended keyword chip; emphasized words are drawn in purple.</summary>
public sealed class ControlSearchRecommend : SoundButton
{
    public const float HEIGHT = 56;
    public const float FONT_SIZE = 24;

    public static readonly Color CHIP_EMPHASIZED = Color.FromHex(0xB466EA);
    public static readonly Color TEXT_EMPHASIZED = Color.FromHex(0x8200DC);
    public static readonly Color CHIP = Color.FromHex(0xC9C9C9);
    public static readonly Color TEXT = Color.FromHex(0x8A8A8A);

    public ControlSearchRecommend(string name = "ControlSearchRecommend")
        : base(name)
    {
        Sprite = ShellTheme.Pill;
        Type = ImageType.Sliced;
        TextWord = Label(this, "TextWord", FONT_SIZE, TEXT);
        TextWord.Stretch();
    }

    public Text TextWord { get; }

    /// <summary>
    /// Read back from the label, so it is exactly the text last given to Setup.
    /// </summary>
    public string Word => TextWord.Value;

    /// <summary>
    /// The caller chooses the width, as the word is neither measured nor shortened here.
    /// </summary>
    public void Setup(string word, float width, bool emphasized)
    {
        TextWord.Value = word;
        SizeDelta = new System.Numerics.Vector2(width, HEIGHT);
        Color = emphasized ? CHIP_EMPHASIZED : CHIP;
        TextWord.Color = emphasized ? TEXT_EMPHASIZED : TEXT;
    }
}
