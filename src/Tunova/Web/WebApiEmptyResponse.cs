namespace Tunova.Web;

/// <summary>The answer of a call whose body nothing reads; it reaches the callback whatever the status.</summary>
public sealed class WebApiEmptyResponse : WebApiResponse
{
    public long ResponseCode { get; private set; }

    public override void DataReceived(WebApiTransfer request) => ResponseCode = request.ResponseCode;
}
