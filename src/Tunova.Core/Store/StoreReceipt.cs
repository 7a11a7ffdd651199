using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.Json;

namespace Tunova.Store;

/// <summary>
/// A receipt of the game's store: which account bought which store product, under the store's own receipt ID, signed
/// by the store with its ECDSA P-256 key. Only the store holds the private key; the service checks receipts with the
/// public key, so nothing a client holds can make a receipt the service credits. On the wire it is one text: the
/// receipt's JSON and its signature, each in URL-safe base 64, joined by ".".
/// </summary>
/// <param name="ReceiptId">The store's ID of this purchase; one purchase, one ID.</param>
/// <param name="ProductId">The store product bought ("tunova.vyn.500").</param>
/// <param name="UserId">The account the purchase was made for.</param>
/// <param name="PurchasedAt">Unix milliseconds, UTC.</param>
public sealed record StoreReceipt(string ReceiptId, string ProductId, long UserId, long PurchasedAt)
{
    /// <summary>Longest receipt text accepted; a real one is a few hundred characters.</summary>
    public const int MAX_TEXT = 1024;

    private static readonly JsonSerializerOptions json = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };

    /// <summary>The signed wire text of this receipt, signed with the store's private <paramref name="storeKey"/>.</summary>
    public string Sign(ECDsa storeKey)
    {
        var payload = JsonSerializer.SerializeToUtf8Bytes(this, json);
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(storeKey.SignData(payload, HashAlgorithmName.SHA256));
    }

    /// <summary>
    /// The receipt in <paramref name="text"/> when its signature holds under the store's <paramref name="publicKey"/>
    /// (its SubjectPublicKeyInfo); otherwise null.
    /// </summary>
    public static StoreReceipt? Verify(string text, ReadOnlySpan<byte> publicKey)
    {
        if (text.Length > MAX_TEXT) return null;
        var dot = text.IndexOf('.');
        if (dot <= 0 || !TryDecode(text[..dot], out var payload) || !TryDecode(text[(dot + 1)..], out var signature)) return null;
        using var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(publicKey, out _);
        if (!key.VerifyData(payload, signature, HashAlgorithmName.SHA256)) return null;
        try
        {
            var receipt = JsonSerializer.Deserialize<StoreReceipt>(payload, json);
            return receipt is { ReceiptId.Length: > 0, ProductId.Length: > 0 } ? receipt : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>A new store key pair.</summary>
    public static ECDsa NewKey() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>The public half of <paramref name="key"/> as settings hold it: its SubjectPublicKeyInfo in base 64.</summary>
    public static string PublicKeyText(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    /// <summary>The private key as a key file or a setting holds it: PKCS#8 in base 64.</summary>
    public static string PrivateKeyText(ECDsa key) => Convert.ToBase64String(key.ExportPkcs8PrivateKey());

    /// <summary>A public key written by <see cref="PublicKeyText"/>, checked to be a P-256 key; throws on anything else.</summary>
    public static byte[] ParsePublicKey(string text)
    {
        var bytes = Convert.FromBase64String(text.Trim());
        using var key = ECDsa.Create();
        key.ImportSubjectPublicKeyInfo(bytes, out _);
        CheckCurve(key);
        return bytes;
    }

    /// <summary>A private key written by <see cref="PrivateKeyText"/>; throws on anything else.</summary>
    public static ECDsa ParsePrivateKey(string text)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportPkcs8PrivateKey(Convert.FromBase64String(text.Trim()), out _);
            CheckCurve(key);
            return key;
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    private static void CheckCurve(ECDsa key)
    {
        if (key.KeySize != 256) throw new CryptographicException("A store key must be an ECDSA P-256 key.");
    }

    private static bool TryDecode(string text, out byte[] bytes)
    {
        bytes = [];
        if (!Base64Url.IsValid(text)) return false;
        bytes = Base64Url.DecodeFromChars(text);
        return true;
    }
}
