using System.Globalization;
using System.Text;

namespace Tunova.Server.Catalogue;

/// <summary>
/// A position in an ordered list: the sort key and id of the element at a page's edge. Sent to the client as opaque
/// URL-safe text, which it only hands back.
/// </summary>
public readonly record struct PageCursor(long Key, long Id)
{
    public string Encode()
    {
        var text = Key.ToString(CultureInfo.InvariantCulture) + "." + Id.ToString(CultureInfo.InvariantCulture);
        return Convert.ToBase64String(Encoding.ASCII.GetBytes(text)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    public static bool TryDecode(string text, out PageCursor cursor)
    {
        cursor = default;
        if (text.Length is 0 or > 64) return false;
        var base64 = text.Replace('-', '+').Replace('_', '/');
        base64 += new string('=', (4 - base64.Length % 4) % 4);
        Span<byte> bytes = stackalloc byte[64];
        if (!Convert.TryFromBase64String(base64, bytes, out var length)) return false;
        var parts = Encoding.ASCII.GetString(bytes[..length]).Split('.');
        if (parts.Length != 2
            || !long.TryParse(parts[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var key)
            || !long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return false;
        cursor = new PageCursor(key, id);
        return true;
    }
}
