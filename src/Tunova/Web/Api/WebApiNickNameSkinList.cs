/*
 * Fetches the user's nickname skins with a signed GET; the response overrides DataReceived
 * directly, because the body is a bare list.
 */
namespace Tunova.Web.Api;

/// <summary>The nickname skins the user owns. The body itself is the list.</summary>
public sealed class WebApiNickNameSkinList : WebApiRequestGet<WebApiNickNameSkinList.Response>
{
    public const string URI = "api/user/nickname-skin";

    public WebApiNickNameSkinList(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiResponse
    {
        public IReadOnlyList<NickNameSkinInfo> Skins { get; private set; } = [];

        /// <summary>
        /// Assigned only after ParseList returns, so Skins keeps its empty list if parsing throws.
        /// </summary>
        public override void DataReceived(WebApiTransfer request) => Skins = WebJson.ParseList(request.Text, node => new NickNameSkinInfo(node));
    }
}
