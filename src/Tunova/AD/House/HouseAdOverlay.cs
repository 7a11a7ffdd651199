using System.Globalization;
using System.Numerics;
using Tunova.Engine;
using Tunova.Engine.Fonts;
using Tunova.Engine.Graphics;
using Tunova.Engine.Views;
using Tunova.UI;

namespace Tunova.AD;

/// <summary>
/// A house advert on screen, over everything: a dark full-screen layer that takes every click, a card with a
/// promotional panel for the game's own catalogue drawn by code, an optional countdown, and a close button (the
/// back key closes it too). It stays the topmost view while shown. Frame thread only.
/// </summary>
public sealed class HouseAdOverlay : Image
{
    private static readonly Color SHADE = new(0, 0, 0, 0.92f);
    private static readonly Color CARD = Color.FromHex(0x1C1E27);
    private static readonly Color TEXT = Color.FromHex(0xF2F2F7);
    private static readonly Color TEXT_DIM = Color.FromHex(0x8A8C99);
    private static readonly Color ACCENT = Color.FromHex(0xB07CFF);
    private static readonly (string Title, string Body, Color Top, Color Bottom)[] promotions =
    [
        ("ad.house.premium.title", "ad.house.premium.body", Color.FromHex(0x8200DC), Color.FromHex(0x2B1055)),
        ("ad.house.newtracks.title", "ad.house.newtracks.body", Color.FromHex(0x16C698), Color.FromHex(0x0E3B4A)),
    ];

    private readonly Localization2 localization;
    private readonly bool rewarded;
    private readonly Text countdownText;
    private float remaining;
    private bool closed;

    /// <param name="localization">The game's texts.</param>
    /// <param name="promotion">Which of the game's promotions to show; any number, taken in turn.</param>
    /// <param name="countdown">Seconds until the advert counts as watched; 0 for none.</param>
    /// <param name="rewarded">Whether watching it to the end earns a reward (its texts say so).</param>
    /// <param name="clickable">Whether the panel leads to what it promotes.</param>
    public HouseAdOverlay(Localization2 localization, int promotion, float countdown, bool rewarded, bool clickable)
        : base("HouseAdOverlay")
    {
        this.localization = localization;
        this.rewarded = rewarded;
        remaining = countdown;
        IsComplete = countdown <= 0;
        Color = SHADE;
        RaycastTarget = true;
        Stretch();

        var (title, body, top, bottom) = promotions[Math.Abs(promotion) % promotions.Length];
        var card = Add(new Image("Card") { Sprite = SpriteFactory.RoundedRect(96, 96, 32, Color.White), Type = ImageType.Sliced, Color = CARD, SizeDelta = new Vector2(620, 920) });
        Centre(card, Vector2.Zero);
        Label(card, "Tag", localization["ad.house.tag"], 24, TEXT_DIM, TextAnchor.MiddleLeft, new Vector2(-250, 420), new Vector2(120, 40));

        var panel = card.Add(clickable ? new Button("Panel") : new Image("Panel"));
        panel.Sprite = SpriteFactory.VerticalGradient(4, 256, top, bottom);
        panel.SizeDelta = new Vector2(540, 460);
        Centre(panel, new Vector2(0, 150));
        var glow = panel.Add(new Image("Glow") { Sprite = SpriteFactory.Glow(128, new Color(1, 1, 1, 0.5f)), Material = new Material(blend: BlendMode.Additive), RaycastTarget = false, SizeDelta = new Vector2(300, 300) });
        Centre(glow, new Vector2(0, 60));
        var notes = panel.Add(new View("Lanes"));
        Centre(notes, new Vector2(0, 60));
        for (var lane = 0; lane < 4; lane++)
        {
            var line = notes.Add(new Image("Lane" + lane) { Color = new Color(1, 1, 1, 0.12f), RaycastTarget = false, SizeDelta = new Vector2(2, 300) });
            Centre(line, new Vector2(-120 + lane * 80, 0));
            var note = notes.Add(new Image("Note" + lane) { Sprite = SpriteFactory.RoundedRect(48, 24, 10, Color.White), Type = ImageType.Sliced, RaycastTarget = false, SizeDelta = new Vector2(70, 24) });
            Centre(note, new Vector2(-120 + lane * 80, 70 - (lane % 2) * 60 - lane * 15));
        }

        Label(panel, "Title", localization[title], 44, TEXT, TextAnchor.MiddleCenter, new Vector2(0, -110), new Vector2(500, 60));
        if (clickable && panel is Button button)
        {
            button.Clicked += () =>
            {
                ClickedThrough?.Invoke();
                Close();
            };
            Label(panel, "More", localization["ad.house.more"], 26, ACCENT, TextAnchor.MiddleCenter, new Vector2(0, -180), new Vector2(500, 40));
        }

        var bodyText = Label(card, "Body", localization[body], 30, TEXT, TextAnchor.UpperCenter, new Vector2(0, -160), new Vector2(520, 120));
        bodyText.Wrap = true;
        countdownText = Label(card, "Countdown", "", 28, ACCENT, TextAnchor.MiddleCenter, new Vector2(0, -270), new Vector2(520, 80));
        countdownText.Wrap = true;

        var close = card.Add(new Button("ButtonClose") { Sprite = SpriteFactory.RoundedRect(64, 64, 24, Color.White), Type = ImageType.Sliced, Color = ACCENT, SizeDelta = new Vector2(300, 84) });
        Centre(close, new Vector2(0, -380));
        Label(close, "Label", localization["ad.house.close"], 32, TEXT, TextAnchor.MiddleCenter, Vector2.Zero, new Vector2(300, 84));
        close.Clicked += Close;
        ShowCountdown();
    }

    /// <summary>The countdown has run out (at once without one): the advert counts as watched.</summary>
    public event Action? Completed;

    /// <summary>The advert left the screen; true when it had been watched to its end.</summary>
    public event Action<bool>? Closed;

    /// <summary>The player clicked the promotion; the advert closes right after.</summary>
    public event Action? ClickedThrough;

    public bool IsComplete { get; private set; }

    /// <summary>Takes the advert off the screen and raises <see cref="Closed"/>, once.</summary>
    public void Close()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        Destroy();
        Closed?.Invoke(IsComplete);
    }

    protected override void Update(float elapsedTime)
    {
        if (Parent is { } parent && SiblingIndex != parent.ChildCount - 1)
        {
            SetAsLastSibling();
        }

        if (IsComplete)
        {
            return;
        }

        remaining -= elapsedTime;
        if (remaining <= 0)
        {
            IsComplete = true;
            Completed?.Invoke();
        }

        ShowCountdown();
    }

    private void ShowCountdown()
    {
        var left = MathF.Ceiling(remaining).ToString(CultureInfo.InvariantCulture);
        countdownText.Value = IsComplete
            ? rewarded ? localization["ad.house.reward.earned"] : ""
            : string.Format(CultureInfo.InvariantCulture, localization["ad.house.countdown"], left)
                + (rewarded ? "\n" + localization["ad.house.reward.pending"] : "");
    }

    private static void Centre(View view, Vector2 position)
    {
        view.AnchorMin = view.AnchorMax = view.Pivot = new Vector2(0.5f, 0.5f);
        view.AnchoredPosition = position;
    }

    private static Text Label(View parent, string name, string value, float size, Color color, TextAnchor alignment, Vector2 position, Vector2 box)
    {
        var text = parent.Add(new Text(name) { Value = value, FontSize = size, Color = color, Alignment = alignment, Wrap = false, RaycastTarget = false, SizeDelta = box });
        Centre(text, position);
        return text;
    }
}
