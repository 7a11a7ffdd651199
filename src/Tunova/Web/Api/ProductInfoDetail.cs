using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>A track's full record: audio, cover, patterns, rankings. Needs the user record and the currency record.</summary>
public sealed class ProductInfoDetail : ProductInfo
{
    public ProductInfoDetail(JsonNode json)
        : base(json)
    {
        ArtistID = json.Required<long>("artist_id");
        Mp3PreviewFileName = json.RequiredText("preview_mp3_url");
        Mp3PreviewFileSize = json.Required<long>("preview_mp3_size");
        Mp3FileName = json.RequiredText("mp3_url");
        Mp3FileSize = json.Absent("mp3_size", -1L);
        CoverFileName = json.RequiredText("cover_image_url");
        CoverFileSize = json.Required<long>("cover_image_size");
        PatternFileNames = json.RequiredFixed<string?>("pattern_file_url", 3).Select(name => name ?? "").ToArray();
        Bpm = json.Required<int>("bpm");
        NoteCount = json.RequiredFixed<int>("note_count", 3);
        Duration = json.Required<float>("length");
        TopPercent = json.RequiredFixed<float>("top_percent", 3);
        IsOwn = json.AbsentOrNull("is_own", false);

        var ranks = json.RequiredFixed<int>("rank_no", 3);
        var user = WebApi.CurrentUser;
        var skin = WebApi.Currency.Value?.NicknameSkin ?? throw new InvalidOperationException("the currency record is not loaded");
        MyRankings = Enumerable.Range(0, 3)
            .Select(i => Highscores[i] == 0
                ? new ProductRanking(null)
                : new ProductRanking(user.Nickname, ranks[i], Highscores[i], 0, skin))
            .ToArray();

        var rankers = json.RequiredArray("rankers");
        if (rankers.Count < 3)
        {
            throw new System.Text.Json.JsonException("\"rankers\" holds fewer than 3 lists");
        }

        Rankings = rankers.Take(3)
            .Select(list => (list as JsonArray ?? throw new System.Text.Json.JsonException("a \"rankers\" entry is not a list"))
                .Select(entry => new ProductRanking(entry)).ToArray())
            .ToArray();
    }

    public long ArtistID { get; }

    /// <summary>Whether the player added this track from their own music (only they see it, and may remove it).</summary>
    public bool IsOwn { get; }

    public string Mp3PreviewFileName { get; }

    public long Mp3PreviewFileSize { get; }

    /// <summary>The full track's audio.</summary>
    public string Mp3FileName { get; }

    public long Mp3FileSize { get; }

    public string CoverFileName { get; }

    public long CoverFileSize { get; }

    /// <summary>The note pattern file of each difficulty.</summary>
    public string[] PatternFileNames { get; }

    public int Bpm { get; }

    public int[] NoteCount { get; }

    /// <summary>The track's length in seconds.</summary>
    public float Duration { get; }

    /// <summary>The user's standing per difficulty, in percent.</summary>
    public float[] TopPercent { get; }

    /// <summary>The user's own entry per difficulty; empty where there is no score yet.</summary>
    public ProductRanking[] MyRankings { get; }

    /// <summary>The ranking entries per difficulty.</summary>
    public ProductRanking[][] Rankings { get; }
}
