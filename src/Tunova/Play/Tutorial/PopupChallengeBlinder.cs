using System.Numerics;
using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.UserConfig;

namespace Tunova.Guides;

/// <summary>
/// The one-time guide over the home screen's challenge area, built into the scene manager's challenge overlay (not a
/// popup of the popup root). OK stores <see cref="UserConfigs.ChallengeGuided"/> and hides the overlay; the back key
/// hides it. The home screen decides when the overlay shows.
/// </summary>
public sealed class PopupChallengeBlinder : View
{
    /// <summary>Canvas units from the top of the screen to the hint's card: just under the challenge cards.</summary>
    private const float CARD_TOP = 590;

    private readonly View overlay;

    private PopupChallengeBlinder(View overlay)
        : base("PopupChallengeBlinder")
    {
        this.overlay = overlay;
        Stretch();
        // The hint sits on a card of its own under the challenge cards it points at, so no text of the home screen
        // shows beneath it.
        var arrow = Add(new Text("Arrow") { Value = "▲", FontSize = 40, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, RaycastTarget = false });
        arrow.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -CARD_TOP + 50), new Vector2(80, 50));
        var card = Add(new Image("Card") { Sprite = ShellTheme.Card, Type = ImageType.Sliced, Color = ShellTheme.CARD, RaycastTarget = false });
        card.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -CARD_TOP), new Vector2(700, 300));
        TextContent = card.Add(new Text("TextContent") { FontSize = 32, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, Wrap = true, RaycastTarget = false });
        TextContent.Place(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(-60, 140));
        ButtonOK = card.Add(new SoundButton("ButtonOK") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = ShellTheme.BUTTON_PRIMARY });
        ButtonOK.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(240, 90));
        TextOk = ButtonOK.Add(new Text("TextOk") { FontSize = 30, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, Wrap = false, RaycastTarget = false });
        TextOk.Stretch();
        TextContent.Value = SceneManager.L["challenge.blinder.guide"];
        TextOk.Value = SceneManager.L["word.ok"];
        ButtonOK.Clicked += () =>
        {
            UserConfigs.ChallengeGuided.Value = true;
            OnEscape();
        };
    }

    public Text TextContent { get; }

    public Text TextOk { get; }

    public SoundButton ButtonOK { get; }

    /// <summary>Builds the guide into <paramref name="overlay"/> (the scene manager's challenge overlay), once.</summary>
    public static PopupChallengeBlinder Attach(View overlay) =>
        overlay.Find("PopupChallengeBlinder") as PopupChallengeBlinder ?? overlay.Add(new PopupChallengeBlinder(overlay));

    /// <summary>Hides the overlay.</summary>
    public void OnEscape() => overlay.SetActive(false);

    protected override void Update(float elapsedTime)
    {
        var loop = Root?.Loop;
        if (loop != null && loop.Input.Frame.BackPressed && PopupManager.Count() == 0)
        {
            OnEscape();
        }
    }
}
