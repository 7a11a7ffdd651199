using Tunova.Engine;

namespace Tunova.UI;

/// <summary>The catalogue screens' colours over the shell's palette.</summary>
public static class CatalogueLook
{
    /// <summary>A play button that cannot be pressed.</summary>
    public static readonly Color DISABLED = Color.FromHex(0x4A4C57);

    /// <summary>The wash over the chosen difficulty's button.</summary>
    public static readonly Color CHOSEN = Color.White.WithAlpha(0.3f);

    public static readonly Color LIKE_ON = Color.FromHex(0xFF5C8A);

    public static readonly Color LIKE_OFF = Color.FromHex(0x8A8C99);

    /// <summary>The premium-trial mark.</summary>
    public static readonly Color PREMIUM = Color.FromHex(0xFCC844);

    /// <summary>A separator or an empty bar.</summary>
    public static readonly Color TRACK = Color.FromHex(0x2A2C38);

    /// <summary>Dim secondary text, as in "3 / 15".</summary>
    public static readonly Color TEXT_FAINT = Color.FromHex(0x676767);
}
