using System.Globalization;

namespace Tunova.Server.Http;

/// <summary>
/// Reads and checks the fields of a submitted form; the first failure is kept in <see cref="Error"/>, worded for the
/// player who may read it (the field names are the game's business, not theirs), and every later read returns a default.
/// </summary>
public sealed class FormReader(IFormCollection form)
{
    public const string MESSAGE_UNREADABLE = "What the game sent arrived broken; please try again.";

    /// <summary>A field missing, repeated or out of its range: the game and the service disagree, which an update mends.</summary>
    public const string MESSAGE_NOT_UNDERSTOOD = "The game and the service did not understand each other; please update the game and try again.";

    /// <summary>A text over its limit, with the limit in characters.</summary>
    public const string MESSAGE_TEXT_TOO_LONG = "That entry is too long; it may have at most {0} characters.";

    /// <summary>A file over its limit, with the limit in kilobytes.</summary>
    public const string MESSAGE_FILE_TOO_LARGE = "That file is too large; it may be at most {0} KB.";

    public string? Error { get; private set; }

    /// <summary>Reads the request's form; an error when the body is not a form or its parts do not close properly.</summary>
    public static async Task<FormReader> ReadAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        if (!request.HasFormContentType) return new FormReader(FormCollection.Empty) { Error = MESSAGE_UNREADABLE };
        try
        {
            return new FormReader(await request.ReadFormAsync(cancellationToken));
        }
        catch (BadHttpRequestException)
        {
            // Too large or cut off by the server: its own status (413) says more than a generic refusal.
            throw;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // A missing closing boundary, a boundary that never appears, a broken part header.
            return new FormReader(FormCollection.Empty) { Error = MESSAGE_UNREADABLE };
        }
    }

    public bool Has(string key) => form.ContainsKey(key);

    public int Int(string key, int min, int max)
    {
        if (Error != null) return 0;
        if (Single(key) is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            && value >= min && value <= max)
            return value;
        Error ??= MESSAGE_NOT_UNDERSTOOD;
        return 0;
    }

    public float Float(string key, float min, float max)
    {
        if (Error != null) return 0;
        if (Single(key) is { } text && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            && float.IsFinite(value) && value >= min && value <= max)
            return value;
        Error ??= MESSAGE_NOT_UNDERSTOOD;
        return 0;
    }

    /// <summary>One text of at most <paramref name="maxLength"/> UTF-16 units, well formed (no unpaired surrogate).</summary>
    public string Text(string key, int maxLength)
    {
        if (Error != null) return "";
        if (Single(key) is { } text)
        {
            if (text.Length <= maxLength && TextRules.IsWellFormed(text)) return text;
            Error = TextRules.IsWellFormed(text) ? string.Format(CultureInfo.InvariantCulture, MESSAGE_TEXT_TOO_LONG, maxLength) : MESSAGE_UNREADABLE;
        }
        return "";
    }

    /// <summary>The bytes of the one file field <paramref name="key"/>, of at most <paramref name="maxLength"/> bytes.</summary>
    public async Task<byte[]> FileAsync(string key, int maxLength, CancellationToken cancellationToken)
    {
        if (Error != null) return [];
        var files = form.Files.GetFiles(key);
        if (files.Count != 1 || form.ContainsKey(key))
        {
            Error = MESSAGE_NOT_UNDERSTOOD;
            return [];
        }
        var file = files[0];
        if (file.Length > maxLength)
        {
            Error = string.Format(CultureInfo.InvariantCulture, MESSAGE_FILE_TOO_LARGE, Math.Max(1, maxLength / 1024));
            return [];
        }
        var bytes = new byte[file.Length];
        await using var stream = file.OpenReadStream();
        await stream.ReadExactlyAsync(bytes, cancellationToken);
        return bytes;
    }

    /// <summary>The field's one value; null (with the error set) when it is missing or sent more than once.</summary>
    private string? Single(string key)
    {
        var values = form[key];
        if (values.Count == 1 && values[0] is { } text) return text;
        Error = MESSAGE_NOT_UNDERSTOOD;
        return null;
    }
}
