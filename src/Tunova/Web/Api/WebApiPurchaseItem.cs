namespace Tunova.Web.Api;

/// <summary>Buys a shop item with Vyn; unlike a track purchase its answer must be JSON even on success.</summary>
public sealed class WebApiPurchaseItem : WebApiRequestPost<WebApiPurchaseItem.Response>
{
    public const string URI = "/api/item/{0}";

    public WebApiPurchaseItem(IRoutineRunner runner, Action<Response?>? callback, long itemID)
        : base(runner, WebApi.SignedForm(string.Format(URI, itemID)), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddIdempotencyKey();
    }

    public sealed class Response : WebApiPaymentResponse
    {
        protected override bool BodyRequired => true;
    }
}
