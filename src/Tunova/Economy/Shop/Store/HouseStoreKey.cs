using System.Security.Cryptography;
using System.Text;

namespace Tunova.Store;

/// <summary>
/// The house store's signing key: the store's private half stays in the data folder of the machine that runs the
/// store (readable by its owner only); services that credit its receipts are given only the public half.
/// </summary>
public static class HouseStoreKey
{
    public const string FILE_NAME = "store-signing.key";

    /// <summary>Reads the key file in <paramref name="folder"/>, writing a new key there first when there is none.</summary>
    public static ECDsa LoadOrCreate(string folder)
    {
        var path = Path.Combine(folder, FILE_NAME);
        if (File.Exists(path)) return StoreReceipt.ParsePrivateKey(File.ReadAllText(path, Encoding.ASCII));
        Directory.CreateDirectory(folder);
        var key = StoreReceipt.NewKey();
        var temporary = path + "." + Guid.NewGuid().ToString("N");
        File.WriteAllText(temporary, StoreReceipt.PrivateKeyText(key), Encoding.ASCII);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temporary, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        try
        {
            File.Move(temporary, path, overwrite: false);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process wrote its key first; that one holds.
            File.Delete(temporary);
            key.Dispose();
            return StoreReceipt.ParsePrivateKey(File.ReadAllText(path, Encoding.ASCII));
        }
        return key;
    }
}
