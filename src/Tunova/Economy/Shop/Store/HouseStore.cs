using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Tunova.UI;
using Tunova.Web.Api;

namespace Tunova.Store;

/// <summary>
/// The desktop's store: a checkout dialog in the game that charges nothing, then a receipt made out to the signed-in
/// account and signed with the store's private key, which only this store holds; the service it plays against checks
/// receipts with the public half. Unfinished receipts are kept in a file of the data folder,
/// so a purchase whose credit was lost is credited on a later visit. Frame thread only.
/// </summary>
public sealed class HouseStore(ECDsa key, string dataDir, TimeProvider? time = null) : IStore
{
    public const string PENDING_FILE = "store-pending.json";

    /// <summary>What the house store asks for each pack, in US dollars.</summary>
    private static readonly Dictionary<string, decimal> prices = new()
    {
        ["tunova.vyn.100"] = 0.99m,
        ["tunova.vyn.500"] = 4.99m,
        ["tunova.vyn.1200"] = 9.99m,
        ["tunova.vyn.3000"] = 19.99m,
    };

    private readonly TimeProvider clock = time ?? TimeProvider.System;
    private List<string>? pending;

    private string PendingPath => Path.Combine(dataDir, PENDING_FILE);

    public IReadOnlyList<string> Unfinished => Pending;

    private List<string> Pending => pending ??= File.Exists(PendingPath)
        ? JsonSerializer.Deserialize<List<string>>(File.ReadAllText(PendingPath)) ?? []
        : [];

    public string PriceOf(string productId) =>
        prices.TryGetValue(productId, out var price) ? "$" + price.ToString("0.00", CultureInfo.InvariantCulture) : "";

    public void Checkout(StoreProduct product, Action<StoreCheckout> done)
    {
        if (PriceOf(product.ProductId).Length == 0 || WebApi.UserInfo.Value is not { } user)
        {
            done(new StoreCheckout(StoreCheckout.Outcomes.Failed, Message: SceneManager.L["store.checkout.unavailable"]));
            return;
        }
        var popup = PopupManager.Show<PopupStoreCheckout>(PopupStoreCheckout.PATH);
        if (popup == null)
        {
            done(new StoreCheckout(StoreCheckout.Outcomes.Failed, Message: SceneManager.L["store.checkout.unavailable"]));
            return;
        }
        popup.Setup(product, PriceOf(product.ProductId), paid =>
        {
            if (!paid)
            {
                done(new StoreCheckout(StoreCheckout.Outcomes.Cancelled));
                return;
            }
            var receipt = new StoreReceipt(Guid.NewGuid().ToString("N"), product.ProductId, user.UserID, clock.GetUtcNow().ToUnixTimeMilliseconds()).Sign(key);
            Pending.Add(receipt);
            Save();
            done(new StoreCheckout(StoreCheckout.Outcomes.Purchased, receipt));
        });
    }

    public void Finish(string receipt)
    {
        if (Pending.Remove(receipt))
        {
            Save();
        }
    }

    private void Save()
    {
        Directory.CreateDirectory(dataDir);
        var temporary = PendingPath + ".tmp";
        File.WriteAllText(temporary, JsonSerializer.Serialize(Pending));
        File.Move(temporary, PendingPath, overwrite: true);
    }
}
