using Tunova.Store;
using Tunova.UI.Controls;
using static Tunova.UI.CatalogueViews;

namespace Tunova.UI;

/// <summary>
/// "popup/storecheckout": the house store's checkout of one Vyn pack: what it brings, its price, pay or cancel. Paying
/// takes a moment, as a store's payment does; the back key cancels unless the payment is under way.
/// </summary>
public sealed class PopupStoreCheckout : PopupDialog
{
    public const string PATH = "popup/storecheckout";

    /// <summary>Seconds the payment takes.</summary>
    public const float PAYMENT_SECONDS = 0.6f;

    private Action<bool>? answered;
    private bool paying;

    public PopupStoreCheckout()
        : base("storecheckout")
    {
        ButtonCancel = AddButton("ButtonCancel", 0, 2, ShellTheme.BUTTON_SECONDARY);
        ButtonPay = AddButton("ButtonPay", 1, 2, ShellTheme.BUTTON_PRIMARY);
        ButtonCancel.Clicked += () => Answer(false);
        ButtonPay.Clicked += Pay;
    }

    public SoundButton ButtonPay { get; }

    public SoundButton ButtonCancel { get; }

    /// <param name="product">The pack being bought.</param>
    /// <param name="price">Its price as the store shows it.</param>
    /// <param name="answered">Gets true once paid, false when cancelled; once.</param>
    public void Setup(StoreProduct product, string price, Action<bool> answered)
    {
        this.answered = answered;
        var l = SceneManager.L;
        TextTitle.Value = l["store.checkout.title"];
        TextContent.Value = TrackText.Format("store.checkout.content", product.Amount + product.Bonus, price);
        LabelOf(ButtonPay).Value = TrackText.Format("store.checkout.pay", price);
        LabelOf(ButtonCancel).Value = l["word.cancel"];
        Resize();
    }

    public override void OnEscape()
    {
        if (!paying)
        {
            Answer(false);
        }
    }

    private void Pay()
    {
        if (paying)
        {
            return;
        }
        paying = true;
        ButtonPay.Interactable = false;
        ButtonCancel.Interactable = false;
        TextContent.Value = SceneManager.L["store.checkout.wait"];
        Delay(PAYMENT_SECONDS, () => Answer(true));
    }

    private void Answer(bool paid)
    {
        if (IsClosed)
        {
            return;
        }
        var answer = answered;
        answered = null;
        Close();
        answer?.Invoke(paid);
    }
}
