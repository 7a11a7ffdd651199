using System.Text;
using Microsoft.Extensions.Options;
using Tunova.Store;

namespace Tunova.Server.Shop;

/// <summary>
/// The key store receipts are signed with: the "StoreReceiptKey" setting (base 64, at least 32 bytes), or else the key
/// file in the data folder, written with a new random key on first start. Several instances on one database must
/// share it through the setting.
/// </summary>
public sealed class ReceiptKey(IOptions<ServerOptions> options)
{
    public const string FILE_NAME = "store-receipt.key";

    /// <summary>The key; read (or written) when the service starts, so that a bad setting stops the start, not a purchase.</summary>
    public byte[] Value { get; } = options.Value.StoreReceiptKey is { Length: > 0 } configured
        ? StoreReceipt.ParseKey(configured)
        : LoadOrCreate(options.Value.DataDir);

    /// <summary>Reads the key file in <paramref name="folder"/>, writing a new key there first when there is none (readable by its owner only).</summary>
    public static byte[] LoadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FILE_NAME);
        if (File.Exists(path)) return StoreReceipt.ParseKey(File.ReadAllText(path, Encoding.ASCII));
        Directory.CreateDirectory(folder);
        var key = StoreReceipt.NewKey();
        var temporary = path + "." + Guid.NewGuid().ToString("N");
        File.WriteAllText(temporary, Convert.ToBase64String(key), Encoding.ASCII);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        try
        {
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process wrote its key first; that one holds.
            File.Delete(temporary);
            return StoreReceipt.ParseKey(File.ReadAllText(path, Encoding.ASCII));
        }
        return key;
    }
}
