using System.Collections;
using Microsoft.Extensions.Logging;
using Tunova.Engine.Routines;
using Tunova.UI;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Economy.Ontology;

/// <summary>
/// Wallet payments with ONG: asks the service for a payment, hands its parameters to the wallet, then polls the
/// payment's outcome on the scene manager until it is settled or has stayed pending eleven times.
/// </summary>
public static class OntoPayments
{
    public const int MAX_PENDING = 11;

    /// <summary>The counter's value once an answer settled the payment.</summary>
    private const int SETTLED = 99;

    public static IOntoWallet Wallet { get => GameServices.Current.Wallet; set => GameServices.Current.Wallet = value; }

    /// <summary>Starts a payment of <paramref name="paymentType"/>; without a wallet the player is told so and nothing is sent.</summary>
    public static void Pay(string paymentType)
    {
        if (!Wallet.IsAvailable)
        {
            SceneManager.ShowAlert(SceneManager.L["popup.ontoevent.wallet.unavailable"], null);
            return;
        }
        WebApi.OntoPayment(answer =>
        {
            if (answer is not { Succeed: true, RequestID: { } requestID, JObject: { } parameters }) return;
            Wallet.RequestPayment(parameters, sent =>
            {
                if (sent) SceneManager.PendingPayment(requestID);
            });
        }, paymentType);
    }

    /// <summary>
    /// The polling routine. Each poll waits for its answer before the next goes out, and an answer that never comes
    /// counts as pending, so a payment cannot be polled without end.
    /// </summary>
    public static IEnumerator Poll(string requestID)
    {
        var cnt = 0;
        while (cnt < MAX_PENDING)
        {
            var answered = false;
            WebApi.OntoPaymentPolliing(answer =>
            {
                answered = true;
                WebLog.Logger.LogInformation("payment polling status: {Status}", answer?.Status ?? "(no answer)");
                switch (answer?.Status)
                {
                    case null or "pending":
                        cnt++;
                        break;
                    case "accepted" or "confirmed":
                        WebApi.RefreshCurrency();
                        cnt = SETTLED;
                        break;
                    case "failed":
                        cnt = SETTLED;
                        SceneManager.ShowAlert(SceneManager.L["global.message.error.failedToPurchase"], null);
                        break;
                }
            }, requestID);
            while (!answered) yield return null;
            if (cnt > MAX_PENDING) yield break;
            yield return cnt == 0 ? null : new WaitForSeconds(cnt);
        }
    }
}
