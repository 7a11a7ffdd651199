using Tunova.Web;

namespace Tunova.Tests.Web;

internal static class RequestExtensions
{
    /// <summary>Starts a request built directly (not through the facade) and hands it back.</summary>
    public static IWebApiRequest Started(this IWebApiRequest request)
    {
        request.Start();
        return request;
    }
}
