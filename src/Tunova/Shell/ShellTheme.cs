using Tunova.Engine;
using Tunova.Engine.Graphics;

namespace Tunova.UI;

/// <summary>
/// The shell's look: a dark, quiet palette and the few sprites every dialog and bar uses, drawn by code once and
/// shared (white shapes, tinted by each image's colour).
/// </summary>
public static class ShellTheme
{
    public static readonly Color BACKGROUND = Color.FromHex(0x0E0F14);
    public static readonly Color CARD = Color.FromHex(0x1C1E27);
    public static readonly Color BAR = Color.FromHex(0x15161D);
    public static readonly Color BAR_LINE = Color.FromHex(0x262834);
    public static readonly Color TEXT = Color.FromHex(0xF2F2F7);
    public static readonly Color TEXT_DIM = Color.FromHex(0x8A8C99);
    public static readonly Color ACCENT = Color.FromHex(0xB07CFF);

    /// <summary>The dimming layer under the topmost popup: black at 60 %.</summary>
    public static readonly Color BLINDER = new(0, 0, 0, 0.6f);

    /// <summary>The prominent button of a dialog.</summary>
    public static readonly Color BUTTON_PRIMARY = Color.FromHex(0x8200DC);

    /// <summary>The quiet button of a dialog.</summary>
    public static readonly Color BUTTON_SECONDARY = Color.FromHex(0xA0A0A0);

    private static readonly Lazy<Sprite> card = new(() => SpriteFactory.RoundedRect(96, 96, 32, Color.White, pixelsPerUnit: 1));
    private static readonly Lazy<Sprite> pill = new(() => SpriteFactory.RoundedRect(64, 64, 24, Color.White, pixelsPerUnit: 1));
    private static readonly Lazy<Sprite> dot = new(() => SpriteFactory.Circle(64, Color.White, pixelsPerUnit: 1));
    private static readonly Lazy<Sprite> ring = new(() => SpriteFactory.Ring(64, 8, Color.White, pixelsPerUnit: 1));
    private static readonly Lazy<Sprite> gear = new(() => SpriteFactory.Gear(64, Color.White, pixelsPerUnit: 1));
    private static readonly Lazy<Sprite> gift = new(() => SpriteFactory.Gift(64, Color.White, pixelsPerUnit: 1));
    private static readonly Lazy<Sprite> heart = new(() => SpriteFactory.Heart(64, Color.White, pixelsPerUnit: 1));
    private static readonly Lazy<Sprite> heartLine = new(() => SpriteFactory.Heart(64, Color.White, outline: 6, pixelsPerUnit: 1));

    /// <summary>A rounded card with 32-unit corners, for slicing.</summary>
    /// <summary>
    /// How small a label of <paramref name="size"/> may shrink to fit its box: a wording that runs long in one
    /// language stays readable and inside, and below three quarters a shorter wording is the better mend.
    /// </summary>
    public static float Shrunk(float size) => MathF.Round(size * 0.75f);

    public static Sprite Card => card.Value;

    /// <summary>A rounded button shape with 24-unit corners, for slicing.</summary>
    public static Sprite Pill => pill.Value;

    /// <summary>A filled disc.</summary>
    public static Sprite Dot => dot.Value;

    /// <summary>A ring.</summary>
    public static Sprite Ring => ring.Value;

    /// <summary>A gear wheel: settings.</summary>
    public static Sprite Gear => gear.Value;

    /// <summary>A wrapped present: a reward waiting.</summary>
    public static Sprite Gift => gift.Value;

    /// <summary>A filled heart: liked, followed.</summary>
    public static Sprite Heart => heart.Value;

    /// <summary>A heart's outline: not liked yet.</summary>
    public static Sprite HeartLine => heartLine.Value;
}
