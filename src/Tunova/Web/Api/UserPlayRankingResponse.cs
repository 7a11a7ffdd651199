using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>
/// A global player chart: every entry of "rankers" (a null gives an empty entry) gets its
/// 1-based place in the list as its rank, so the entries stand in rank order.
/// </summary>
public abstract class UserPlayRankingResponse<TEntry> : WebApiJsonResponse
    where TEntry : UserPlayRanking
{
    /// <summary>Seconds until the chart is reset.</summary>
    public int RemainTime { get; private set; }

    public IReadOnlyList<TEntry> Ranking { get; private set; } = [];

    protected abstract TEntry Entry(JsonNode? json);

    protected override void Read(JsonNode json, WebApiTransfer request)
    {
        RemainTime = json.Required<int>("remain_time");
        var entries = json.RequiredArray("rankers").Select(Entry).ToList();
        for (var i = 0; i < entries.Count; i++)
        {
            entries[i].Rank = i + 1;
        }

        Ranking = entries;
    }
}
