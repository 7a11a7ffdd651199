/*
 * Builds a fixed demo page once in the constructor and then animates parts of it each frame in
 * Update. The constructor passes a running height y through the section builders in order: each
 * places its views below y and returns the y where the next section starts, so the final value
 * gives the scroll content's height. y grows downwards while anchored positions grow upwards,
 * which is why the helpers negate it. Views and materials that move after construction are kept in
 * fields, and Update drives them all from one accumulated time.
 */
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Graphics;
using Tunova.Engine.Tweens;
using Tunova.Engine.Views;

namespace Tunova.Desktop.Gallery;

/// <summary>
/// A screen that shows every kind of view the engine draws: image kinds and materials, texts (Korean and rich
/// text included), a button, a toggle, a text input and a scroll view. A runnable sample of the engine layer.
/// </summary>
public sealed class GalleryScreen : View
{
    private static readonly Color Background = Color.FromHex(0x12131A);
    private static readonly Color CardColor = Color.FromHex(0x1E2030);
    private static readonly Color Accent = Color.FromHex(0x9597E2);
    private static readonly Color Easy = Color.FromHex(0x16C698);
    private static readonly Color Hard = Color.FromHex(0xFF665C);

    /// <summary>
    /// Images whose FillAmount Update rewrites every frame. An image gets here only by being passed
    /// through Filled while its row is built.
    /// </summary>
    private readonly List<Image> filled = [];
    private readonly Material wipe = new(Material.RADIAL_WIPE_SHADER);
    private readonly Material bling = new(Material.BLING_SHADER);
    /// <summary>
    /// Update moves this material's texture window over the colour strip, so the image using it
    /// steps through the cells without changing its sprite.
    /// </summary>
    private readonly Material sheet = new();
    /// <summary>
    /// Painted white so that each image's own Color decides the shade, which lets cards, buttons,
    /// list rows and the bar share one sprite.
    /// </summary>
    private readonly Sprite rounded = SpriteFactory.RoundedRect(48, 48, 16, Color.White);
    private float time;

    public GalleryScreen() : base("gallery")
    {
        var background = Add(new Image("background") { Sprite = SpriteFactory.VerticalGradient(4, 256, Color.FromHex(0x23254A), Background) });
        background.Stretch();

        var title = Add(new Text("title") { Value = "Tunova · engine gallery", FontSize = 40, Alignment = TextAnchor.MiddleCenter, Wrap = false });
        // Place takes the centre line: centred at -70 and 80 high, the title runs from 30 to 110
        // below the top edge.
        Place(title, -70, 80);

        var scroll = Add(new ScrollView("scroll"));
        scroll.Stretch();
        // Pulls the scroll view's top edge down by 130, clear of the title, which ends at 110.
        scroll.OffsetMax = new Vector2(0, -130);
        var y = 0f;
        y = AddImages(scroll.Content, y);
        y = AddTexts(scroll.Content, y);
        y = AddControls(scroll.Content, y);
        y = AddList(scroll.Content, y);
        // The sections stack up to y = 1730 with the present heights, so the content is 1770 high.
        // A height changed in one section carries through to here by the returned y.
        scroll.Content.SizeDelta = new Vector2(0, y + 40);
    }

    protected override void Update(float elapsedTime)
    {
        time += elapsedTime;
        // Maps the sine from -1..1 to 0..1; one full swing takes 2π / 1.5, about 4.2 seconds.
        var wave = (MathF.Sin(time * 1.5f) + 1) / 2;
        foreach (var image in filled)
        {
            // Runs between 0.15 and 1, so a filled image never disappears altogether.
            image.FillAmount = 0.15f + 0.85f * wave;
        }
        wipe.SetFloat("_Value", wave);
        // A sawtooth rather than a wave: it climbs from 0 towards 1 in two seconds and then jumps
        // back to 0.
        bling.SetFloat("_Value", time * 0.5f % 1);
        // Each cell shows for a quarter of a second: at time 1.6, (int)6.4 is 6, and 6 % 4 gives
        // cell 2.
        var cell = (int)(time * 4) % 4;
        // Half a texel in from each cell edge, so filtering never blends in the neighbouring cell.
        const float HALF_TEXEL = 0.5f / 64;
        // The window is one cell less half a texel on both sides, 0.234375 of the strip. For cell
        // 2 it runs from 0.5078125 to 0.7421875, inside the cell's 0.5 to 0.75.
        sheet.SetTextureScale(Material.MAIN_TEXTURE, new Vector2(0.25f - 2 * HALF_TEXEL, 1));
        sheet.SetTextureOffset(Material.MAIN_TEXTURE, new Vector2(cell * 0.25f + HALF_TEXEL, 0));
    }

    private float AddImages(View content, float y)
    {
        y = Heading(content, "Images", y);
        var gradient = SpriteFactory.HorizontalGradient(64, 4, Easy, Accent);
        var outlined = SpriteFactory.RoundedRect(64, 64, 20, CardColor, 4, Accent);
        var dot = SpriteFactory.Circle(30, Color.FromHex(0xFCC844));
        var cells = ColourStrip();
        var row = new (string Label, Image Image)[]
        {
            ("simple", new Image("simple") { Sprite = gradient }),
            ("sliced", new Image("sliced") { Sprite = outlined, Type = ImageType.Sliced }),
            ("tiled", new Image("tiled") { Sprite = dot, Type = ImageType.Tiled }),
            ("radial fill", Filled(new Image("radial") { Sprite = rounded, Color = Hard, Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = 2 })),
        };
        y = Row(content, row, y);
        var row2 = new (string Label, Image Image)[]
        {
            ("bar fill", Filled(new Image("bar") { Sprite = rounded, Color = Easy, Type = ImageType.Filled, FillMethod = FillMethod.Horizontal })),
            ("wipe", new Image("wipe") { Color = Accent, Material = wipe }),
            ("bling", new Image("bling") { Sprite = rounded, Color = Color.FromHex(0x8200DC), Type = ImageType.Sliced, Material = bling }),
            ("sheet", new Image("sheet") { Sprite = cells, Material = sheet }),
        };
        y = Row(content, row2, y);
        var glowCard = AddCard(content, "glow card", y, 160);
        var glow = glowCard.Add(new Image("glow") { Sprite = SpriteFactory.Glow(128, Color.FromHex(0x57DD99)), Material = new Material(blend: BlendMode.Additive), SizeDelta = new Vector2(150, 150) });
        glow.AnchoredPosition = new Vector2(-220, 0);
        glowCard.Add(new Image("ring") { Sprite = SpriteFactory.Ring(128, 8, Color.White), SizeDelta = new Vector2(120, 120), AnchoredPosition = new Vector2(-60, 0) });
        var label = glowCard.Add(new Text("label") { Value = "additive glow · ring", FontSize = 24, Wrap = false, Alignment = TextAnchor.MiddleLeft, SizeDelta = new Vector2(250, 40), AnchoredPosition = new Vector2(150, 0) });
        label.Color = new Color(1, 1, 1, 0.7f);
        // The card is 160 high, so 20 remain as the gap before the next section.
        return y + 180;
    }

    private float AddTexts(View content, float y)
    {
        y = Heading(content, "Texts", y);
        var card = AddCard(content, "texts", y, 330);
        var lines = new[]
        {
            ("latin", "Hello, Tunova — ready to play?", 34f),
            ("korean", "안녕하세요 · 리듬 게임", 34f),
            ("rich", "<color=#FFD061>Lv</color> 12   <color=#16C698>EASY</color>  <color=#9597E2>NORMAL</color>  <color=#FF665C>HARD</color>", 30f),
        };
        // Lines are 50 high and step by 56. Three of them leave top at -188, so the paragraph
        // starts at -194 and ends at -324, just inside the 330 high card. A fourth line would need
        // a taller card.
        var top = -20f;
        foreach (var (name, value, size) in lines)
        {
            var text = card.Add(new Text(name) { Value = value, FontSize = size, Wrap = false });
            TopStretch(text, top, 50, 24);
            top -= 56;
        }
        var paragraph = card.Add(new Text("wrapped")
        {
            Value = "Long texts wrap at the width of their rectangle; 한국어 문장도 공백에서 줄을 바꿉니다. Notes fall down four lanes.",
            FontSize = 24,
            Color = new Color(1, 1, 1, 0.75f),
            Alignment = TextAnchor.UpperCenter,
        });
        TopStretch(paragraph, top - 6, 130, 40);
        return y + 350;
    }

    private float AddControls(View content, float y)
    {
        y = Heading(content, "Controls", y);
        var card = AddCard(content, "controls", y, 220);
        var button = card.Add(new Button("button") { Sprite = rounded, Type = ImageType.Sliced, Color = Accent, SizeDelta = new Vector2(260, 80) });
        button.AnchorMin = button.AnchorMax = new Vector2(0, 1);
        button.Pivot = new Vector2(0, 1);
        button.AnchoredPosition = new Vector2(24, -24);
        var caption = button.Add(new Text("label") { Value = "Press me", FontSize = 30, Alignment = TextAnchor.MiddleCenter, Wrap = false });
        caption.Stretch();
        // Captured by the Clicked handler below, so the count lives as long as that handler and
        // starts again with each new screen.
        var count = 0;
        var counter = card.Add(new Text("count") { Value = "pressed 0 times", FontSize = 26, Alignment = TextAnchor.MiddleLeft, Wrap = false, SizeDelta = new Vector2(300, 80) });
        counter.AnchorMin = counter.AnchorMax = new Vector2(0, 1);
        counter.Pivot = new Vector2(0, 1);
        counter.AnchoredPosition = new Vector2(310, -24);
        button.Clicked += () =>
        {
            count++;
            counter.Value = $"pressed {count} time{(count == 1 ? "" : "s")}";
            // The shrink starts from the first tween's Completed, so the button swells for 0.08
            // seconds and only then returns to its normal size.
            button.TweenScale(new Vector2(1.08f, 1.08f), 0.08f).Completed += () => button.TweenScale(Vector2.One, 0.12f);
        };

        var toggle = card.Add(new Toggle("toggle") { Sprite = rounded, Type = ImageType.Sliced, Color = Color.FromHex(0x33364F), SizeDelta = new Vector2(64, 64) });
        toggle.AnchorMin = toggle.AnchorMax = new Vector2(0, 1);
        toggle.Pivot = new Vector2(0, 1);
        toggle.AnchoredPosition = new Vector2(24, -130);
        var check = toggle.Add(new Image("check") { Sprite = SpriteFactory.Circle(32, Easy), SizeDelta = new Vector2(32, 32) });
        // Keeps the check mark from being a pointer target of its own, leaving presses on it to
        // the toggle beneath.
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        toggle.IsOn = true;
        var toggleLabel = card.Add(new Text("toggle label") { Value = "Sound on", FontSize = 28, Alignment = TextAnchor.MiddleLeft, Wrap = false, SizeDelta = new Vector2(300, 64) });
        toggleLabel.AnchorMin = toggleLabel.AnchorMax = new Vector2(0, 1);
        toggleLabel.Pivot = new Vector2(0, 1);
        toggleLabel.AnchoredPosition = new Vector2(104, -130);
        // Subscribed after IsOn is set above, so the handler does not run for the initial state;
        // the label's starting text has to agree with that state by hand.
        toggle.ValueChanged += on => toggleLabel.Value = on ? "Sound on" : "Sound off";

        var input = card.Add(new TextInput("nickname") { Sprite = SpriteFactory.RoundedRect(48, 48, 12, Color.FromHex(0x2A2D44), 2, Accent), Type = ImageType.Sliced, SizeDelta = new Vector2(300, 64) });
        // Anchor and pivot are both the top right corner, so -24 is the margin to the card's right
        // edge, whatever the card's width.
        input.AnchorMin = input.AnchorMax = new Vector2(1, 1);
        input.Pivot = new Vector2(1, 1);
        input.AnchoredPosition = new Vector2(-24, -130);
        input.Placeholder.Value = "Type a nickname…";
        input.Placeholder.FontSize = input.TextView.FontSize = 26;
        input.CharacterLimit = 16;
        return y + 240;
    }

    private float AddList(View content, float y)
    {
        y = Heading(content, "Scroll view", y);
        var list = content.Add(new ScrollView("tracks") { ClipsChildren = true });
        TopStretch(list, -y, 320, 24);
        list.Add(new Image("frame") { Sprite = rounded, Type = ImageType.Sliced, Color = CardColor, RaycastTarget = false }).Stretch();
        // The frame was added last, so it is the child at ChildCount - 1. Moving it to the front
        // of the order puts it behind the rows instead of over them.
        list.GetChild(list.ChildCount - 1).SetAsFirstSibling();
        for (var i = 0; i < 20; i++)
        {
            var item = list.Content.Add(new Button($"track {i + 1}") { Sprite = rounded, Type = ImageType.Sliced, Color = i % 2 == 0 ? Color.FromHex(0x2A2D44) : Color.FromHex(0x25273C) });
            // Rows are 64 high at a pitch of 76, leaving 12 between them.
            TopStretch(item, -12 - i * 76, 64, 12);
            var label = item.Add(new Text("label") { Value = $"Track {i + 1:00}  ·  Lv {3 + i % 12}", FontSize = 26, Alignment = TextAnchor.MiddleLeft, Wrap = false });
            label.Stretch();
            label.OffsetMin = new Vector2(24, 0);
        }
        // The last row, i = 19, starts at 1456 and ends at 1520; the height of 1532 leaves the
        // same 12 below it as above the first. The 20 must match the loop's count.
        list.Content.SizeDelta = new Vector2(0, 12 + 20 * 76);
        return y + 340;
    }

    /// <summary>
    /// Registers the image for Update's fill animation and hands it back, so that it can wrap an
    /// image inside a row's initialiser.
    /// </summary>
    private Image Filled(Image image)
    {
        filled.Add(image);
        return image;
    }

    /// <summary>
    /// Four 16 pixel cells side by side: x = 40 gives 40 / 16 = 2.5, cut to cell 2. Update's four
    /// steps, its 0.25 cell width and its texel size of 1/64 all depend on this layout.
    /// </summary>
    private static Sprite ColourStrip() =>
        SpriteFactory.Paint(64, 16, 1, p => (int)(p.X / 16) switch
        {
            0 => Color.FromHex(0xFF4C5C),
            1 => Color.FromHex(0xFCC844),
            2 => Color.FromHex(0x57DD99),
            _ => Color.FromHex(0x8BC6EC),
        });

    private float Row(View content, (string Label, Image Image)[] items, float y)
    {
        const float SIZE = 140;
        // Spreads the items over a width of 720 with 24 at either side: four items leave 112 for
        // three gaps, about 37.3 each, and the last ends at 696. At least two items are needed,
        // since the divisor is the number of gaps.
        var gap = (720 - 48 - items.Length * SIZE) / (items.Length - 1);
        for (var i = 0; i < items.Length; i++)
        {
            var (label, image) = items[i];
            var slot = content.Add(image);
            slot.AnchorMin = slot.AnchorMax = new Vector2(0, 1);
            slot.Pivot = new Vector2(0, 1);
            slot.SizeDelta = new Vector2(SIZE, SIZE);
            slot.AnchoredPosition = new Vector2(24 + i * (SIZE + gap), -y);
            var caption = content.Add(new Text($"{label} caption") { Value = label, FontSize = 22, Alignment = TextAnchor.UpperCenter, Wrap = false, Color = new Color(1, 1, 1, 0.6f) });
            caption.AnchorMin = caption.AnchorMax = new Vector2(0, 1);
            caption.Pivot = new Vector2(0, 1);
            caption.SizeDelta = new Vector2(SIZE, 30);
            caption.AnchoredPosition = new Vector2(24 + i * (SIZE + gap), -y - SIZE - 6);
        }
        // The caption starts 6 below the image and is 30 high, so it ends at y + 176 and 14 are
        // left before whatever follows.
        return y + SIZE + 50;
    }

    private static float Heading(View content, string text, float y)
    {
        var heading = content.Add(new Text($"{text} heading") { Value = text.ToUpperInvariant(), FontSize = 24, Color = Accent, Wrap = false });
        TopStretch(heading, -y - 16, 36, 24);
        // The heading takes up 16 + 36 = 52, which leaves 8 above the section's first view.
        return y + 60;
    }

    private View AddCard(View content, string name, float y, float height)
    {
        var card = content.Add(new Image(name) { Sprite = rounded, Type = ImageType.Sliced, Color = CardColor });
        TopStretch(card, -y, height, 24);
        return card;
    }

    /// <summary>
    /// Pins a view to its parent's top edge at the parent's full width less the inset on both
    /// sides. With the pivot on the top edge, top is where the view begins, negative going down.
    /// </summary>
    private static void TopStretch(View view, float top, float height, float inset)
    {
        view.AnchorMin = new Vector2(0, 1);
        view.AnchorMax = new Vector2(1, 1);
        view.Pivot = new Vector2(0.5f, 1);
        view.SizeDelta = new Vector2(-2 * inset, height);
        view.AnchoredPosition = new Vector2(0, top);
    }

    private static void Place(View view, float top, float height)
    {
        // Turns a centre line into the top edge TopStretch expects: -70 + 80 / 2 = -30.
        TopStretch(view, top + height / 2, height, 24);
    }
}
