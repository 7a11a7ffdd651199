/*
 * Fetches the note skins with a signed GET. The response overrides DataReceived directly because
 * the body is a list, with no named keys to read.
 */
namespace Tunova.Web.Api;

/// <summary>The note skins the user owns. The body itself is the list.</summary>
public sealed class WebApiSkinList : WebApiRequestGet<WebApiSkinList.Response>
{
    public const string URI = "api/user/skin";

    public WebApiSkinList(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
    }

    public sealed class Response : WebApiResponse
    {
        public IReadOnlyList<SkinInfo> Skins { get; private set; } = [];

        /// <summary>
        /// Each list node becomes one SkinInfo, and the parsed list replaces the empty one that
        /// Skins starts with.
        /// </summary>
        public override void DataReceived(WebApiTransfer request) => Skins = WebJson.ParseList(request.Text, node => new SkinInfo(node));
    }
}
