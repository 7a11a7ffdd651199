/*
 * Fetches the user's icons by a signed GET. As the list is the root of the body, the response
 * overrides DataReceived and parses the text itself instead of reading a "list" key through
 * WebApiJsonResponse.
 */
namespace Tunova.Web.Api;

/// <summary>The profile icons the user owns. The body itself is the list.</summary>
public sealed class WebApiGetProfileIcon : WebApiRequestGet<WebApiGetProfileIcon.Response>
{
    public const string URI = "api/user/profile-icon";

    public WebApiGetProfileIcon(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiResponse
    {
        public IReadOnlyList<IconInfo> Icons { get; private set; } = [];

        public override void DataReceived(WebApiTransfer request) => Icons = WebJson.ParseList(request.Text, node => new IconInfo(node));
    }
}
