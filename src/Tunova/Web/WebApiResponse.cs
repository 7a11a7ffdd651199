namespace Tunova.Web;

/// <summary>
/// The typed answer of a request. The run routine creates it empty and calls
/// <see cref="DataReceived"/> once with the finished transfer; throwing there means "unreadable".
/// </summary>
public abstract class WebApiResponse
{
    /// <summary>Reads the finished transfer (status, body) into the object's fields; frame thread.</summary>
    public abstract void DataReceived(WebApiTransfer request);
}
