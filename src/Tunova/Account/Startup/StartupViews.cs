using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;
using Tunova.UI;
using Tunova.UI.Controls;

namespace Tunova.Scenes;

/// <summary>
/// The look the start-up screens share, drawn by code: the logo, labels, pill buttons with an active and an inactive
/// sprite, and tick boxes. Sprites are white shapes tinted by each image's colour.
/// </summary>
public static class StartupViews
{
    /// <summary>The chosen language's label colour.</summary>
    public static readonly Color COLOR_ACTIVE = Color.FromHex(0x8200DC);

    /// <summary>The other languages' label colour.</summary>
    public static readonly Color COLOR_INACTIVE = Color.Black;

    /// <summary>A light button face, on which black and purple labels read well.</summary>
    public static readonly Color BUTTON_LIGHT = Color.FromHex(0xE4E5EE);

    private static readonly Lazy<Sprite> spriteActive = new(() =>
        SpriteFactory.RoundedRect(64, 64, 24, Color.White, outline: 5, outlineColor: COLOR_ACTIVE, pixelsPerUnit: 1));

    private static readonly Lazy<Sprite> spriteInactive = new(() => SpriteFactory.RoundedRect(64, 64, 24, BUTTON_LIGHT, pixelsPerUnit: 1));

    private static readonly Lazy<Sprite> tickOn = new(() => SpriteFactory.Paint(48, 48, 1, TickShade(on: true)));

    private static readonly Lazy<Sprite> tickOff = new(() => SpriteFactory.Paint(48, 48, 1, TickShade(on: false)));

    private static readonly Lazy<Sprite> glow = new(() => SpriteFactory.Glow(256, Color.White, pixelsPerUnit: 1));

    /// <summary>A button drawn selected: white with a purple rim.</summary>
    public static Sprite SpriteActive => spriteActive.Value;

    /// <summary>A button drawn unselected or disabled: light grey.</summary>
    public static Sprite SpriteInactive => spriteInactive.Value;

    /// <summary>A ticked box.</summary>
    public static Sprite TickOn => tickOn.Value;

    /// <summary>An empty box.</summary>
    public static Sprite TickOff => tickOff.Value;

    /// <summary>A soft round glow behind the logo.</summary>
    public static Sprite Glow => glow.Value;

    /// <summary>A label under <paramref name="parent"/>, centred on (x, y) from the top centre of its parent.</summary>
    public static Text AddText(View parent, string name, string value, float fontSize, Color color, float y, float width = 640, float height = 60,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = parent.Add(new Text(name) { Value = value, FontSize = fontSize, MinFontSize = ShellTheme.Shrunk(fontSize), Color = color, Alignment = alignment, RaycastTarget = false });
        text.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(width, height));
        return text;
    }

    /// <summary>A pill button with a centred label "Text", placed from the top centre of its parent.</summary>
    public static SoundButton AddButton(View parent, string name, string label, Color color, Vector2 position, Vector2 size,
        Color? labelColor = null, Vector2? anchor = null)
    {
        var at = anchor ?? new Vector2(0.5f, 1);
        var button = parent.Add(new SoundButton(name) { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = color });
        button.Place(at, at, new Vector2(0.5f, 0.5f), position, size);
        var text = button.Add(new Text("Text") { Value = label, FontSize = 30, Color = labelColor ?? ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false });
        text.Stretch();
        return button;
    }

    /// <summary>The label of a button made by <see cref="AddButton"/>.</summary>
    public static Text LabelOf(View button) => (Text)button.Find("Text")!;

    /// <summary>The game's name over a soft glow, near the top of <paramref name="parent"/>.</summary>
    public static View AddLogo(View parent, float y)
    {
        var logo = parent.Add(new View("Logo"));
        logo.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(520, 200));
        var glowImage = logo.Add(new Image("Glow") { Sprite = Glow, Color = ShellTheme.ACCENT.WithAlpha(0.35f), RaycastTarget = false });
        glowImage.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 300));
        var name = logo.Add(new Text("Name") { Value = "TUNOVA", FontSize = 96, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false });
        name.OutlineColor = ShellTheme.ACCENT.WithAlpha(0.6f);
        name.Stretch();
        return logo;
    }

    // A rounded box; ticked, it is filled purple with a white check mark.
    private static Func<Vector2, Color> TickShade(bool on) => p =>
    {
        var dx = MathF.Max(MathF.Abs(p.X - 24) - 18, 0);
        var dy = MathF.Max(MathF.Abs(p.Y - 24) - 18, 0);
        if (dx * dx + dy * dy > 36)
        {
            return default;
        }
        var rim = MathF.Abs(p.X - 24) > 19 || MathF.Abs(p.Y - 24) > 19;
        if (!on)
        {
            return rim ? Color.FromHex(0xB5B7C6) : ShellTheme.CARD;
        }
        // The check mark's two strokes, in pixel rows counted downwards.
        var onStroke = DistanceToSegment(p, new Vector2(13, 25), new Vector2(21, 33)) < 3.2f
            || DistanceToSegment(p, new Vector2(21, 33), new Vector2(36, 15)) < 3.2f;
        return onStroke ? Color.White : COLOR_ACTIVE;
    };

    /// <summary>How far <paramref name="p"/> lies from the segment from <paramref name="a"/> to <paramref name="b"/>: strokes of sprites painted by code.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + t * ab);
    }
}
