/*
 * Takes a nickname from the field, sends it to the service and acts on the answer. The enter key
 * and the button both end in Ok, which locks the controls and passes Answered as the callback. A
 * refusal unlocks them for another try; success refreshes the user record and then starts the
 * tutorial. The back key offers to log out and return to the sign-in screen.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Tunova.Engine;
using Tunova.Engine.Views;
using Tunova.Login;
using Tunova.UI;
using Tunova.UI.Controls;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Scenes;

/// <summary>
/// "scene/nickname": a new player's first nickname. The service alone validates it; its refusal is shown in the
/// player's words from the service and the player can edit and try again. Accepted, the walkthrough and the tutorial
/// play follow.
/// </summary>
public sealed class SceneNickname : Scene
{
    public const string PATH = "scene/nickname";

    /// <summary>The longest nickname the service takes (in characters), so a field stops there as the player types.</summary>
    public const int MAX_LENGTH = 12;

    private FrameLoop? loop;

    public SceneNickname()
        : base("nickname")
    {
        TextTitle = StartupViews.AddText(this, "TextTitle", "", 44, ShellTheme.TEXT, -260, height: 70);
        TextDescription = StartupViews.AddText(this, "TextDescription", "", 26, ShellTheme.TEXT_DIM, -330);
        InputNickname = Add(new TextInput("InputNickname")
        {
            Sprite = ShellTheme.Pill,
            Type = ImageType.Sliced,
            Color = ShellTheme.CARD,
            CaretColor = ShellTheme.ACCENT,
            CharacterLimit = MAX_LENGTH,
        });
        InputNickname.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -460), new Vector2(560, 96));
        InputNickname.TextView.FontSize = 36;
        InputNickname.TextView.Color = ShellTheme.TEXT;
        InputNickname.Placeholder.FontSize = 36;
        TextStatus = StartupViews.AddText(this, "TextStatus", "", 26, ShellTheme.ACCENT, -560, height: 80);
        ButtonOK = StartupViews.AddButton(this, "ButtonOK", "", ShellTheme.BUTTON_PRIMARY, new Vector2(0, -680), new Vector2(560, 96));
    }

    public Text TextTitle { get; }

    public Text TextDescription { get; }

    public TextInput InputNickname { get; }

    public Text TextStatus { get; }

    public SoundButton ButtonOK { get; }

    protected internal override void Initiated(SceneArguments args)
    {
        loop = Root!.Loop;
        var l = SceneManager.L;
        TextTitle.Value = l["ui.win.nickname.title"];
        TextDescription.Value = l["ui.win.nickname.description"];
        InputNickname.Placeholder.Value = l["ui.win.nickname.placeholder"];
        StartupViews.LabelOf(ButtonOK).Value = l["word.ok"];
        StartupFlow.OfferCalibration();

        // Named methods rather than lambdas, because Closed has to detach these same handlers.
        InputNickname.ValueChanged += ClearStatus;
        InputNickname.Submitted += Submit;
        ButtonOK.Clicked += Ok;
        InputNickname.Focus();
    }

    protected internal override void EnterFrame(float elapsedTime)
    {
        if (loop!.Input.Frame.BackPressed && PopupManager.Count() == 0)
        {
            SceneManager.ShowYesno(SceneManager.L["ui.popup.setting.backToLogin"], yes =>
            {
                if (yes)
                {
                    // Logs out before the scene changes, because the sign-in screen tries to
                    // restore a kept session as soon as it is initiated.
                    LoginHelper.Logout();
                    LoadScene(SceneLogin.PATH, null);
                }
            });
        }
    }

    protected internal override void Closed()
    {
        InputNickname.ValueChanged -= ClearStatus;
        InputNickname.Submitted -= Submit;
    }

    /// <summary>
    /// Any edit takes away the last refusal, so the message does not stay beside a text it was not
    /// about.
    /// </summary>
    private void ClearStatus(string _) => TextStatus.Value = "";

    /// <summary>
    /// Goes through the button's click so that the key and a tap share one path into Ok.
    /// </summary>
    private void Submit(string _) => ButtonOK.Click();

    private void Ok()
    {
        // Locked until the answer comes, so a second request cannot overlap the first; Answered
        // unlocks after a refusal only.
        SetEditable(false);
        TextStatus.Value = SceneManager.L["ui.win.nickname.waitPlease"];
        // No check is made here: even an empty field is sent, and the service's answer decides.
        WebApi.SetNickname(Answered, InputNickname.Value);
    }

    private void Answered(WebApiSucceedResponse? response)
    {
        // True for no response at all as well as for one that did not succeed. Without a message
        // from the service, the localized general text is used.
        if (response is not { IsSucceed: true })
        {
            var message = response?.Message ?? SceneManager.L["ui.win.nickname.failed"];
            WebLog.Logger.LogInformation("nickname refused: {Message}", message);
            // Shown in the status line as well as in the alert, so the reason can still be read
            // while the player edits.
            TextStatus.Value = message;
            SetEditable(true);
            SceneManager.ShowAlert(message, null);
            return;
        }
        // The held user record must carry the new nickname before the player moves on:
        // SceneLogin.Start sends an account whose record has none back to this screen.
        WebApi.RefreshUserInfo(_ => StartupFlow.ShowFirstTutorial());
    }

    private void SetEditable(bool editable)
    {
        ButtonOK.Interactable = editable;
        InputNickname.Interactable = editable;
    }
}
