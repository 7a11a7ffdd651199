using System.Globalization;

namespace Tunova.Server.Http;

/// <summary>
/// Reads and checks the fields of a submitted form; the first failure is kept in <see cref="Error"/> with a message
/// naming the field, and every later read returns a default.
/// </summary>
public sealed class FormReader(IFormCollection form)
{
    public string? Error { get; private set; }

    /// <summary>Reads the request's form; null with an error when the body is not a form.</summary>
    public static async Task<FormReader> ReadAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        if (!request.HasFormContentType) return new FormReader(FormCollection.Empty) { Error = "The request must be a form." };
        return new FormReader(await request.ReadFormAsync(cancellationToken));
    }

    public bool Has(string key) => form.ContainsKey(key);

    public int Int(string key, int min, int max)
    {
        if (Error != null) return 0;
        if (int.TryParse(form[key].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            && value >= min && value <= max)
            return value;
        Error = $"\"{key}\" must be a whole number from {min} to {max}.";
        return 0;
    }

    public float Float(string key, float min, float max)
    {
        if (Error != null) return 0;
        if (float.TryParse(form[key].ToString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            && float.IsFinite(value) && value >= min && value <= max)
            return value;
        Error = $"\"{key}\" must be a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}.";
        return 0;
    }

    public string Text(string key, int maxLength)
    {
        if (Error != null) return "";
        var values = form[key];
        if (values.Count == 1 && values[0] is { } text && text.Length <= maxLength) return text;
        Error = values.Count == 0 ? $"\"{key}\" is missing." : $"\"{key}\" must be one text of at most {maxLength} characters.";
        return "";
    }

    /// <summary>The bytes of a file field of at most <paramref name="maxLength"/> bytes.</summary>
    public async Task<byte[]> FileAsync(string key, int maxLength, CancellationToken cancellationToken)
    {
        if (Error != null) return [];
        var file = form.Files.GetFile(key);
        if (file == null)
        {
            Error = $"\"{key}\" is missing.";
            return [];
        }
        if (file.Length > maxLength)
        {
            Error = $"\"{key}\" is larger than {maxLength} bytes.";
            return [];
        }
        var bytes = new byte[file.Length];
        await using var stream = file.OpenReadStream();
        await stream.ReadExactlyAsync(bytes, cancellationToken);
        return bytes;
    }
}
