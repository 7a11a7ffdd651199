using System.Security.Cryptography;
using Tunova.Store;
using Tunova.Tests.Catalogue;
using Tunova.UI;
using Tunova.Web.Api;

namespace Tunova.Tests.Economy;

/// <summary>
/// The catalogue harness (real shell, real service, a new player signed in) with the real shop in place of its probe
/// and the house store signing with a key whose public half the service holds.
/// </summary>
internal sealed class ShopHarness : IAsyncDisposable
{
    private ShopHarness(CatalogueHarness app, ECDsa key, string storeDir)
    {
        App = app;
        Key = key;
        StoreDir = storeDir;
        Store = new HouseStore(key, storeDir);
        StoreHelper.Store = Store;
        EconomyTemplates.Register(app.Shell.Resources);
        ProfileIconSprites.Register(app.Shell.Resources);
    }

    public CatalogueHarness App { get; }

    public ECDsa Key { get; }

    public string StoreDir { get; }

    public HouseStore Store { get; }

    public long Balance => WebApi.Currency.Value!.Dia;

    public SceneItemShop Shop => (SceneItemShop)App.Current!;

    public static async Task<ShopHarness> StartAsync(string startingVyn = "300")
    {
        var key = StoreReceipt.NewKey();
        var app = await CatalogueHarness.StartAsync(new()
        {
            ["Tunova:StartingVyn"] = startingVyn,
            ["Tunova:StorePublicKey"] = StoreReceipt.PublicKeyText(key),
        });
        return new ShopHarness(app, key, Directory.CreateTempSubdirectory("tunova-store-").FullName);
    }

    /// <summary>Opens the shop on a tab and waits until its rows are built.</summary>
    public SceneItemShop OpenShop(int menu)
    {
        App.Shell.Load(SceneItemShop.PATH, new() { [SceneItemShop.ARG_MENU] = menu });
        App.StepUntil(() => App.Current is SceneItemShop shop && RowsOf(shop, menu).Count > 0 || App.Current is SceneItemShop { NoResult.ActiveSelf: true });
        return Shop;
    }

    public static List<ControlShopItem> RowsOf(SceneItemShop shop, int menu) => menu switch
    {
        SceneItemShop.MENU_VYN => shop.VynshopItems,
        SceneItemShop.MENU_PACKAGE => shop.PackageShopItems,
        SceneItemShop.MENU_SKIN => shop.skinShopItems,
        _ => shop.ProfileIConShopItems,
    };

    /// <summary>The balance once the currency record has been fetched again.</summary>
    public long FreshBalance()
    {
        var before = WebApi.Currency.Value;
        WebApi.RefreshCurrency();
        App.StepUntil(() => !ReferenceEquals(WebApi.Currency.Value, before));
        return Balance;
    }

    public T WaitForPopup<T>() where T : Popup
    {
        App.StepUntil(() => App.Popup<T>() != null);
        return App.Popup<T>()!;
    }

    public async ValueTask DisposeAsync()
    {
        await App.DisposeAsync();
        Directory.Delete(StoreDir, recursive: true);
    }
}
