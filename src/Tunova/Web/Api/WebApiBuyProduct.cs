/*
 * Posts the product's id as a signed form to the payment endpoint.
 */
namespace Tunova.Web.Api;

/// <summary>Buys a track with Vyn.</summary>
public sealed class WebApiBuyProduct : WebApiRequestPost<WebApiPaymentResponse>
{
    public const string URI = "api/v2/payment";

    public WebApiBuyProduct(IRoutineRunner runner, Action<WebApiPaymentResponse?>? callback, long productID)
        : base(runner, WebApi.SignedForm(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        // Added in the constructor, so once per request object; a second BuyProduct call builds
        // another request.
        Args.AddIdempotencyKey();
        Args.AddFormField("product_id", productID);
    }
}
