using System.Numerics;
using Tunova.Engine.Views;
using Tunova.UI.Controls;
using Tunova.Web;
using Tunova.Web.Api;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/coupon": a twelve-character coupon code, shown in groups of four as it is typed, redeemed with the service.
/// Dashes, blanks and letter case are the player's to choose: the code is normalised before any check. A code of the
/// wrong length or one the service refuses leaves a warning under the field.
/// </summary>
public sealed class PopupCoupon : PopupDialog
{
    public const string PATH = "popup/coupon";

    public const int CODE_LENGTH = 12;

    public PopupCoupon()
        : base("coupon")
    {
        AutoResize = false;
        Card.SizeDelta = new Vector2(640, 600);
        InputCode = AddInput("InputCode", 190, 30);
        TextGrouped = Label(Card, "TextGrouped", 34, ShellTheme.TEXT).Top(0, 300, 580, 50);
        TextWarning = Label(Card, "TextWarning", 24, Engine.Color.FromHex(0xFF665C)).Top(0, 360, 580, 60);
        TextWarning.Wrap = true;
        ButtonClose = AddButton("ButtonClose", 0, 2, ShellTheme.BUTTON_SECONDARY);
        ButtonOK = AddButton("ButtonOK", 1, 2, ShellTheme.BUTTON_PRIMARY);
        ButtonClose.Clicked += Close;
        ButtonOK.Clicked += Ok;
    }

    public TextInput InputCode { get; }

    /// <summary>The input cut into groups of four joined by "-".</summary>
    public Text TextGrouped { get; }

    public Text TextWarning { get; }

    public SoundButton ButtonOK { get; }

    public SoundButton ButtonClose { get; }

    public override void Show()
    {
        var l = SceneManager.L;
        TextTitle.Value = l["ui.popup.coupon.title"];
        TextContent.Value = l["ui.popup.coupon.content"];
        InputCode.Placeholder.Value = l["ui.popup.coupon.placeholder"];
        LabelOf(ButtonOK).Value = l["word.ok"];
        LabelOf(ButtonClose).Value = l["word.close"];
        TextWarning.Value = "";
        InputCode.Value = "";
        InputCode.ValueChanged += Changed;
        InputCode.Submitted += _ => ButtonOK.Click();
        InputCode.Focus();
    }

    public override void OnEscape() => Close();

    /// <summary>Sends the normalised code unless its length is wrong (then false, a warning, and nothing is sent).</summary>
    public bool UseCoupon(string coupon)
    {
        var code = Normalized(coupon);
        if (code.Length != CODE_LENGTH)
        {
            TextWarning.Value = SceneManager.L["ui.popup.coupon.invalidCouponCode"];
            return false;
        }
        ButtonOK.Interactable = false;
        new WebApiUseCoupon(new ViewRoutineRunner(this), answer =>
        {
            ButtonOK.Interactable = true;
            if (answer is { IsSucceed: true })
            {
                SceneManager.ShowAlert(SucceededText(answer.Granted), null);
                WebApi.RefreshCurrency();
                // A coupon may bring premium time, a skin or an icon: the screens are rebuilt on the fresh user record.
                WebApi.RefreshUserInfo(_ => SceneManager.Refresh());
                Close();
                return;
            }
            // The service says why (a code used before, say); without an answer the code counts as not valid.
            TextWarning.Value = answer?.Message is { Length: > 0 } message ? message : SceneManager.L["ui.popup.coupon.invalidCouponCode"];
        }, code).Start();
        return true;
    }

    /// <summary>The success alert, with what the coupon gave on a line of its own when the service names it.</summary>
    public static string SucceededText(string granted)
    {
        var succeeded = SceneManager.L["ui.popup.coupon.alert.succeedToUseCoupon"];
        return granted.Length > 0 ? $"{succeeded}\n{granted}" : succeeded;
    }

    /// <summary>The code as the service knows it: without dashes or blanks, in capitals ("welc-omev-yn50 " → "WELCOMEVYN50").</summary>
    public static string Normalized(string typed) =>
        string.Concat(typed.Where(c => c != '-' && !char.IsWhiteSpace(c))).ToUpperInvariant();

    /// <summary>"ABCDEFGHIJKL" as "ABCD-EFGH-IJKL"; no dash before the first group or after the last.</summary>
    public static string Grouped(string text) => string.Join("-", Util.SplitString(text, 4).Where(piece => piece.Length > 0));

    private void Changed(string value)
    {
        TextGrouped.Value = Grouped(Normalized(value));
        TextWarning.Value = "";
    }

    private void Ok()
    {
        if (ButtonOK.Interactable)
        {
            UseCoupon(InputCode.Value);
        }
    }
}
