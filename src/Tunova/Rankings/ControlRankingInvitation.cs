using Tunova.Engine.Fonts;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// What an empty ranking shows instead of blank rows: an invitation to be the first on it and a button that leads to
/// a track to play.
/// </summary>
public sealed class ControlRankingInvitation : View
{
    public const float HEIGHT = 170;

    public ControlRankingInvitation(string name = "Invitation")
        : base(name)
    {
        TextInvitation = Label(this, "TextInvitation", 26, ShellTheme.TEXT_DIM, TextAnchor.MiddleCenter).Top(0, 0, 620, 80);
        TextInvitation.Wrap = true;
        ButtonPlay = PillButton(this, "ButtonPlay", ShellTheme.BUTTON_PRIMARY, 26).Top(0, 92, 320, 68);
        ButtonPlay.Clicked += () => play?.Invoke();
        SetActive(false);
    }

    public Text TextInvitation { get; }

    public SoundButton ButtonPlay { get; }

    private Action? play;

    /// <summary>Shows the invitation of <paramref name="textKey"/> with a button of <paramref name="buttonKey"/> that runs <paramref name="onPlay"/>.</summary>
    public void Setup(string textKey, string buttonKey, Action onPlay)
    {
        TextInvitation.Value = SceneManager.L[textKey];
        LabelOf(ButtonPlay).Value = SceneManager.L[buttonKey];
        play = onPlay;
    }
}
