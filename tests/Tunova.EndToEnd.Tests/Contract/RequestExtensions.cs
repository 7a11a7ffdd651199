using Tunova.Web;

namespace Tunova.EndToEnd.Tests.Contract;

internal static class RequestExtensions
{
    /// <summary>Starts an endpoint the screens build themselves (not through the facade) and hands it back.</summary>
    public static T Started<T>(this T request)
        where T : IWebApiRequest
    {
        request.Start();
        return request;
    }
}
