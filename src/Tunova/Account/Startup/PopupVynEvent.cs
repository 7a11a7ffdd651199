using Tunova.UI;

namespace Tunova.Scenes;

/// <summary>"popup/vynevent": the Vyn event announcement. OK and the back key close it.</summary>
public sealed class PopupVynEvent : PopupDialog
{
    public const string PATH = "popup/vynevent";

    public PopupVynEvent()
        : base("vynevent")
    {
        ButtonOK = AddButton("ButtonOK", 0, 1, ShellTheme.BUTTON_PRIMARY);
        ButtonOK.Clicked += Close;
    }

    public Tunova.Engine.Views.Button ButtonOK { get; }

    /// <summary>Opens the announcement; null when its template is missing (logged).</summary>
    public static PopupVynEvent? Open()
    {
        var popup = PopupManager.Show<PopupVynEvent>(PATH);
        popup?.Setup();
        return popup;
    }

    public void Setup()
    {
        var l = SceneManager.L;
        TextTitle.Value = l["popup.vynevent.title"];
        TextContent.Value = l["popup.vynevent.content"];
        StartupViews.LabelOf(ButtonOK).Value = l["word.ok"];
        Resize();
    }

    public override void OnEscape() => Close();

    public override void OnEnter() => Close();
}
