/*
 * Front calls for sign-in, linked social accounts, and the wallet's signing, payment and ranking
 * requests. Each method passes its arguments to a request built on the shared Runner, and Started
 * sets it going before the caller gets it back. Results come through the callback, whose argument
 * may be null, and nothing here writes them into the facade's own state.
 */
using System.Text.Json.Nodes;
using Tunova.Login;

namespace Tunova.Web.Api;

public static partial class WebApi
{
    /// <summary>
    /// Works while AccessToken is null, since the request carries no "X-Authorization". The token
    /// only lands in the response, so the caller has to put it in AccessToken before making signed
    /// calls.
    /// </summary>
    public static WebApiGetToken GetToken(Action<WebApiGetToken.Response?>? callback, SocialPlatform platform, string secret) =>
        Started(new WebApiGetToken(Runner, callback, platform, secret));

    public static WebApiSocialGet SocialGet(Action<WebApiSocialGet.Response?>? callback) =>
        Started(new WebApiSocialGet(Runner, callback));

    public static WebApiSocialSet SocialSet(Action<WebApiSocialSet.Response?>? callback, SocialPlatform platform, string secret) =>
        Started(new WebApiSocialSet(Runner, callback, platform, secret));

    public static WebApiOntoSigning GetOntoSign(Action<WebApiOntoSigning.Response?>? callback, string loginKey) =>
        Started(new WebApiOntoSigning(Runner, callback, loginKey));

    public static WebApiOntoLoginPolling GetOntoToken(Action<WebApiOntoLoginPolling.Response?>? callback, string pollingKey) =>
        Started(new WebApiOntoLoginPolling(Runner, callback, pollingKey));

    public static WebApiOntoEvent OntoEvent(Action<WebApiOntoEvent.Response?>? action) =>
        Started(new WebApiOntoEvent(Runner, action));

    public static WebApiOntologyRankingGet OntologyRankingGet(Action<WebApiOntologyRankingGet.Response?>? action, int round) =>
        Started(new WebApiOntologyRankingGet(Runner, action, round));

    public static WebApiOntoPayment OntoPayment(Action<WebApiOntoPayment.Response?>? action, string paymentType) =>
        Started(new WebApiOntoPayment(Runner, action, paymentType));

    public static WebApiOntoPaymentPolling OntoPaymentPolliing(Action<WebApiOntoPaymentPolling.Response?>? action, string requestID) =>
        Started(new WebApiOntoPaymentPolling(Runner, action, requestID));

    public static WebApiStoreOnto StoreOnto(Action<WebApiStoreOnto.Response?>? action) =>
        Started(new WebApiStoreOnto(Runner, action));

    /// <summary>
    /// The uri is used whole, without API_PREFIX in front. The node is turned into text while the
    /// request is being built, so later changes to jObject do not reach the body.
    /// </summary>
    public static WebApiGetOntology GetOntology(Action<WebApiGetOntology.Response?>? action, JsonNode jObject, string uri) =>
        Started(new WebApiGetOntology(Runner, action, jObject, uri));
}
