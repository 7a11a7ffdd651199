using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.Json;

namespace Tunova.Store;

/// <summary>
/// A receipt of the game's store: which account bought which store product, under the store's own receipt ID, signed
/// with HMAC-SHA256 under a key that the store and the service share. On the wire it is one text: the receipt's JSON and
/// its signature, each in URL-safe base 64, joined by ".".
/// </summary>
/// <param name="ReceiptId">The store's ID of this purchase; one purchase, one ID.</param>
/// <param name="ProductId">The store product bought ("tunova.vyn.500").</param>
/// <param name="UserId">The account the purchase was made for.</param>
/// <param name="PurchasedAt">Unix milliseconds, UTC.</param>
public sealed record StoreReceipt(string ReceiptId, string ProductId, long UserId, long PurchasedAt)
{
    /// <summary>Longest receipt text accepted; a real one is a few hundred characters.</summary>
    public const int MAX_TEXT = 1024;

    /// <summary>Shortest key accepted, in bytes.</summary>
    public const int MIN_KEY_BYTES = 32;

    private static readonly JsonSerializerOptions json = new() { PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower };

    /// <summary>The signed wire text of this receipt.</summary>
    public string Sign(byte[] key)
    {
        CheckKey(key);
        var payload = JsonSerializer.SerializeToUtf8Bytes(this, json);
        return Base64Url.EncodeToString(payload) + "." + Base64Url.EncodeToString(HMACSHA256.HashData(key, payload));
    }

    /// <summary>The receipt in <paramref name="text"/> when its signature holds under <paramref name="key"/>; otherwise null.</summary>
    public static StoreReceipt? Verify(string text, byte[] key)
    {
        CheckKey(key);
        if (text.Length > MAX_TEXT) return null;
        var dot = text.IndexOf('.');
        if (dot <= 0 || !TryDecode(text[..dot], out var payload) || !TryDecode(text[(dot + 1)..], out var signature)) return null;
        if (!CryptographicOperations.FixedTimeEquals(signature, HMACSHA256.HashData(key, payload))) return null;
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

    /// <summary>A new random key for a store and service that have none configured.</summary>
    public static byte[] NewKey() => RandomNumberGenerator.GetBytes(MIN_KEY_BYTES);

    /// <summary>The key written in settings or a key file: base 64 text.</summary>
    public static byte[] ParseKey(string text)
    {
        var key = Convert.FromBase64String(text.Trim());
        CheckKey(key);
        return key;
    }

    private static void CheckKey(byte[] key)
    {
        if (key.Length < MIN_KEY_BYTES) throw new ArgumentException($"A store receipt key needs at least {MIN_KEY_BYTES} bytes.", nameof(key));
    }

    private static bool TryDecode(string text, out byte[] bytes)
    {
        bytes = [];
        if (!Base64Url.IsValid(text)) return false;
        bytes = Base64Url.DecodeFromChars(text);
        return true;
    }
}
