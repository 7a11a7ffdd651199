/*
 * Builds a one-button dialog on PopupDialog; its texts are looked up in Show rather than in the
 * constructor, so they come in the language in force when it is shown.
 */
using Tunova.UI.Controls;

namespace Tunova.UI;

/// <summary>"popup/developer": who made the game. OK and the back key close it.</summary>
public sealed class PopupDeveloper : PopupDialog
{
    public const string PATH = "popup/developer";

    public PopupDeveloper()
        : base("developer")
    {
        ButtonOK = AddButton("ButtonOK", 0, 1, ShellTheme.BUTTON_PRIMARY);
        ButtonOK.Clicked += Close;
    }

    public SoundButton ButtonOK { get; }

    public override void Show()
    {
        TextTitle.Value = SceneManager.L["ui.popup.developer.title"];
        TextContent.Value = SceneManager.L["ui.popup.developer.text"];
        CatalogueViews.LabelOf(ButtonOK).Value = SceneManager.L["word.ok"];
        // Runs last, once the texts are set.
        Resize();
    }

    public override void OnEscape() => Close();
}
