using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tunova.Analytics;

/// <summary>
/// The desktop's analytics layer: every event and every user-property set becomes one JSON line
/// appended to <see cref="FILE_NAME"/> in a data folder, with its time and the user it belongs to.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsClient
{
    public const string FILE_NAME = "analytics.jsonl";

    private string? userId;

    public JsonLinesAnalytics(string folder)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FILE_NAME);
    }

    public string FilePath { get; }

    public void Init(string key)
    {
        // The key names the remote project; nothing here is sent anywhere, so it is not written.
    }

    public void SetUserId(string userId) => this.userId = userId;

    public void SetUserProperties(IReadOnlyDictionary<string, object> properties) => Append("user", null, properties);

    public void LogEvent(string name, IReadOnlyDictionary<string, object> properties) => Append("event", name, properties);

    private void Append(string kind, string? name, IReadOnlyDictionary<string, object> properties)
    {
        var line = new JsonObject
        {
            ["time"] = DateTimeOffset.UtcNow.ToString("O"),
            ["kind"] = kind,
            ["user_id"] = userId,
        };
        if (name is not null)
        {
            line["name"] = name;
        }

        line["properties"] = JsonSerializer.SerializeToNode(properties);
        File.AppendAllText(FilePath, line.ToJsonString() + "\n");
    }
}
