/*
 * Asks for a new nickname and sends it to the service, one request at a time. Show fills the texts
 * and hooks the field; the OK button and the field's submit both end in Ok, which locks the popup
 * and starts the request. Answered then either closes the popup and refreshes the screens, or
 * unlocks it with the reason. The OK button's Interactable flag doubles as the marker of a request
 * in flight.
 */
using System.Numerics;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/rename": a new nickname, paid with a rename ticket. The service's refusal shows in the status line; without
/// a ticket ("ERR_INVALID_PAYMENT") the popup offers the shop.
/// </summary>
public sealed class PopupRename : PopupDialog
{
    public const string PATH = "popup/rename";

    /// <summary>The service's message when the player holds no rename ticket.</summary>
    public const string MESSAGE_NO_TICKET = "ERR_INVALID_PAYMENT";

    public PopupRename()
        : base("rename")
    {
        AutoResize = false;
        Card.SizeDelta = new Vector2(640, 560);
        InputNickname = AddInput("InputNickname", 200, 34);
        InputNickname.CharacterLimit = Scenes.SceneNickname.MAX_LENGTH;
        TextStatus = Label(Card, "TextStatus", 24, ShellTheme.ACCENT).Top(0, 310, 580, 70);
        TextStatus.Wrap = true;
        ButtonClose = AddButton("ButtonClose", 0, 2, ShellTheme.BUTTON_SECONDARY);
        ButtonOK = AddButton("ButtonOK", 1, 2, ShellTheme.BUTTON_PRIMARY);
        ButtonClose.Clicked += Close;
        ButtonOK.Clicked += Ok;
    }

    public TextInput InputNickname { get; }

    public Text TextStatus { get; }

    public SoundButton ButtonOK { get; }

    public SoundButton ButtonClose { get; }

    public override void Show()
    {
        var l = SceneManager.L;
        TextTitle.Value = l["popup.rename.title"];
        TextContent.Value = l["popup.rename.content"];
        InputNickname.Placeholder.Value = l["ui.win.nickname.placeholder"];
        LabelOf(ButtonOK).Value = l["word.ok"];
        LabelOf(ButtonClose).Value = l["word.close"];
        InputNickname.ValueChanged += ClearStatus;
        InputNickname.Submitted += Submit;
        InputNickname.Focus();
    }

    /// <summary>
    /// Takes off the two field handlers that Show put on, then closes.
    /// </summary>
    public override void OnEscape()
    {
        InputNickname.ValueChanged -= ClearStatus;
        InputNickname.Submitted -= Submit;
        Close();
    }

    private void ClearStatus(string _) => TextStatus.Value = "";

    /// <summary>
    /// Goes through the button, so submitting from the field takes the same path as a tap and meets
    /// the same guard in Ok.
    /// </summary>
    private void Submit(string _) => ButtonOK.Click();

    private void Ok()
    {
        // The button is off while a request waits for its answer, so a second submit ends here
        // instead of sending another rename.
        if (!ButtonOK.Interactable)
        {
            return;
        }
        SetEditable(false);
        TextStatus.Value = SceneManager.L["ui.win.nickname.waitPlease"];
        // Kept for the answer: Answered writes this very name into the user record, not whatever
        // the field holds by then.
        var nickname = InputNickname.Value;
        new WebApiResetNickname(new ViewRoutineRunner(this), answer => Answered(answer, nickname), nickname).Start();
    }

    private void Answered(WebApiSucceedResponse? answer, string nickname)
    {
        if (answer is { IsSucceed: true })
        {
            Close();
            SceneManager.ShowAlert(SceneManager.L["scene.vynshop.success.rename"], null);
            // The cached record gets the new name before the refresh, so screens rebuilt from it
            // can show it at once; with no record loaded there is nothing to update.
            if (WebApi.UserInfo.Value is { } user)
            {
                user.Nickname = nickname;
            }
            SceneManager.Refresh();
            return;
        }
        // The fallback covers a missing answer or a null message; it is not the no-ticket code, so
        // it leaves the shop offer below unopened.
        var message = answer?.Message ?? SceneManager.L["ui.win.nickname.failed"];
        TextStatus.Value = message;
        SetEditable(true);
        if (message == MESSAGE_NO_TICKET)
        {
            PopupManager.Show<PopupYesNo>(PopupYesNo.PATH)?.Setup(new PopupYesNoArgs(
                SceneManager.L["word.yes"], SceneManager.L["word.no"], SceneManager.L["popup.rename.noTicket.title"], SceneManager.L["popup.rename.noTicket"], yes =>
                {
                    if (yes)
                    {
                        // Yes clears every popup before the shop reloads; No, below, closes the
                        // rename popup itself.
                        PopupManager.CloseAll();
                        // The tickets are sold on the package tab.
                        ShopPurchases.ReloadShop(SceneItemShop.MENU_PACKAGE);
                    }
                    else
                    {
                        Close();
                    }
                }), invert: false);
        }
    }

    private void SetEditable(bool editable)
    {
        ButtonOK.Interactable = editable;
        InputNickname.Interactable = editable;
    }
}
