/*
 * Fetches the shop's items with a signed GET that names the platform in a header; the response
 * walks the bare list once and files each item under its category.
 */
namespace Tunova.Web.Api;

/// <summary>The shop's items, sorted into lists by category. The path starts with "/", so the address holds "//".</summary>
public sealed class WebApiShopItem : WebApiRequestGet<WebApiShopItem.Response>
{
    public const string URI = "/api/item";

    public WebApiShopItem(IRoutineRunner runner, Action<Response?>? callback)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.TIMEOUT, WebApiHelper.RETRY)
    {
        Args.AddHeader("Platform", WebApiHelper.Platform);
    }

    public sealed class Response : WebApiResponse
    {
        /// <summary>
        /// The lists have no setter and are only appended to, so reading a second answer into the
        /// same response would add to the first.
        /// </summary>
        public List<ItemInfo> VynItems { get; } = [];

        public List<ItemInfo> PackageItems { get; } = [];

        public List<ItemInfo> RenameItems { get; } = [];

        public List<ItemInfo> SkinItems { get; } = [];

        public List<ItemInfo> ProfileIconItems { get; } = [];

        /// <summary>Category 0 are Vyn packs (short form, numbered from 0); 1 to 4 full items; others are skipped.</summary>
        public override void DataReceived(WebApiTransfer request)
        {
            // Nodes are taken raw because the category decides which ItemInfo constructor applies.
            foreach (var item in WebJson.ParseList(request.Text, node => node))
            {
                // A missing category throws, and items filed before it stay in their lists.
                switch (item.Required<long>("category"))
                {
                    case 0:
                        // Count is read before Add, so categories 0, 3, 0, 7 give Vyn items
                        // numbered 0 and 1, one skin, and nothing for the 7.
                        VynItems.Add(new ItemInfo(item, VynItems.Count));
                        break;
                    case 1:
                        PackageItems.Add(new ItemInfo(item));
                        break;
                    case 2:
                        RenameItems.Add(new ItemInfo(item));
                        break;
                    case 3:
                        SkinItems.Add(new ItemInfo(item));
                        break;
                    case 4:
                        ProfileIconItems.Add(new ItemInfo(item));
                        break;
                }
            }
        }
    }
}
