using Tunova.Engine.Views;
using Tunova.UserConfig;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>The first-run challenge guide drawn on the shell's overlay: a hint and an OK that ends it for good.</summary>
public static class ChallengeGuide
{
    /// <summary>Puts the hint and its OK button on <paramref name="overlay"/> unless they are there already.</summary>
    public static void Dress(View overlay)
    {
        if (overlay.Find("ButtonOK") != null)
        {
            return;
        }
        var text = Label(overlay, "TextGuide", 32, ShellTheme.TEXT).Top(0, 520, 620, 120);
        text.Wrap = true;
        text.Value = SceneManager.L["challenge.blinder.guide"];
        var ok = PillButton(overlay, "ButtonOK", ShellTheme.BUTTON_PRIMARY).Top(0, 660, 240, 90);
        LabelOf(ok).Value = SceneManager.L["word.ok"];
        ok.Clicked += () => UserConfigs.ChallengeGuided.Value = true;
    }
}
