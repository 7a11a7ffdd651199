using Microsoft.Extensions.Options;
using Tunova.Store;

namespace Tunova.Server.Shop;

/// <summary>
/// The store's public key that receipts are checked with: the "StorePublicKey" setting (base 64 SubjectPublicKeyInfo
/// of an ECDSA P-256 key). Every instance reads the same setting, so all agree on every receipt; the private key stays
/// with the store. Without the setting no receipt is credited, and the receipts wait with the client until it is set.
/// </summary>
public sealed class ReceiptKey(IOptions<ServerOptions> options)
{
    /// <summary>The key; read when the service starts, so that a bad setting stops the start, not a purchase. Null when none is set.</summary>
    public byte[]? PublicKey { get; } = options.Value.StorePublicKey is { Length: > 0 } configured ? StoreReceipt.ParsePublicKey(configured) : null;
}
