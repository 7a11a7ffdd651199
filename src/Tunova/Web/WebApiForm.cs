using System.Net.Http.Headers;

namespace Tunova.Web;

/// <summary>
/// An HTML form. Without a byte field it is sent url-encoded; with one, as multipart with each
/// byte field a file part named after the field plus ".dat".
/// </summary>
public sealed class WebApiForm
{
    private readonly List<Field> fields = [];

    public bool HasBytes => fields.Exists(entry => entry.Bytes is not null);

    public int Count => fields.Count;

    public void AddField(string key, string value) => fields.Add(new(key, value, null));

    public void AddBytes(string key, byte[] bytes) => fields.Add(new(key, null, bytes));

    /// <summary>Builds a fresh body for one attempt; every attempt gets its own content object.</summary>
    public HttpContent ToContent()
    {
        if (!HasBytes)
        {
            return new FormUrlEncodedContent(fields.Select(field => new KeyValuePair<string, string>(field.Key, field.Text!)));
        }

        var multipart = new MultipartFormDataContent();
        foreach (var field in fields)
        {
            HttpContent part;
            if (field.Bytes is null)
            {
                part = new StringContent(field.Text!);
                part.Headers.ContentDisposition = Disposition(field.Key, null);
            }
            else
            {
                part = new ByteArrayContent(field.Bytes);
                part.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                part.Headers.ContentDisposition = Disposition(field.Key, field.Key + ".dat");
            }

            multipart.Add(part);
        }

        return multipart;
    }

    private static ContentDispositionHeaderValue Disposition(string name, string? fileName) => new("form-data")
    {
        Name = Quote(name),
        FileName = fileName is null ? null : Quote(fileName),
    };

    private static string Quote(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    private sealed record Field(string Key, string? Text, byte[]? Bytes);
}
