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
    private readonly View overlay;

    private PopupChallengeBlinder(View overlay)
        : base("PopupChallengeBlinder")
    {
        this.overlay = overlay;
        Stretch();
        TextContent = Add(new Text("TextContent") { FontSize = 34, Color = ShellTheme.TEXT, Alignment = TextAnchor.MiddleCenter, Wrap = true, RaycastTarget = false });
        TextContent.Place(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(-100, 160));
        ButtonOK = Add(new SoundButton("ButtonOK") { Sprite = ShellTheme.Pill, Type = ImageType.Sliced, Color = ShellTheme.BUTTON_PRIMARY });
        ButtonOK.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -60), new Vector2(240, 96));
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

    /// <summary>Builds the guide into <paramref name="overlay"/> (the scene manager's challenge overlay).</summary>
    public static PopupChallengeBlinder Attach(View overlay) => overlay.Add(new PopupChallengeBlinder(overlay));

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
