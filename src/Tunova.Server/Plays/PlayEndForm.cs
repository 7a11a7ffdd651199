/*
 * Reads a play-end submission from the request's form into one record whose numbers lie within
 * fixed ranges, or gives back an error instead. ReadAsync does the reading and checking; Hash then
 * reduces the finished record to a digest by which a repeated submission can be compared.
 */
using Tunova.Server.Http;

namespace Tunova.Server.Plays;

/// <summary>The fields of a play-end submission, checked.</summary>
public sealed record PlayEndForm(
    int ProductId, int Difficulty, int Score, int PlayType, bool IsFullCombo, float PlayDuration, float NoteSpeed,
    float SyncTime, string Device, bool Retry, int[] HitCounts, byte[] Log)
{
    /// <summary>
    /// COMPLETE and ABANDON are also the lower and upper bounds ReadAsync accepts for "play_type",
    /// so a type added after 2 needs the upper bound moved with it.
    /// </summary>
    public const int PLAY_TYPE_COMPLETE = 0;
    public const int PLAY_TYPE_FAIL = 1;
    public const int PLAY_TYPE_ABANDON = 2;

    /// <summary>A log of 256 KiB holds over 40 000 presses and releases, far beyond any chart.</summary>
    public const int MAX_LOG_BYTES = 256 * 1024;

    /// <summary>
    /// The limit for each hit count by itself; five counts at the limit add up to 500,000, well
    /// within an int.
    /// </summary>
    public const int MAX_COUNT = 100_000;

    /// <summary>The form as the API description shows it; <see cref="ReadAsync"/> reads exactly these.</summary>
    public static readonly OpenApi.FormField[] FIELDS =
    [
        OpenApi.FormFields.Whole("product_id"), OpenApi.FormFields.Whole("difficulty"), OpenApi.FormFields.Whole("score"),
        OpenApi.FormFields.Whole("play_type"), OpenApi.FormFields.Whole("is_fullcombo"), OpenApi.FormFields.Number("play_duration"),
        OpenApi.FormFields.Number("note_speed"), OpenApi.FormFields.Number("sync_time"), OpenApi.FormFields.Text("device"),
        OpenApi.FormFields.Whole("retry"), OpenApi.FormFields.Whole("hit_perfect"), OpenApi.FormFields.Whole("hit_great"),
        OpenApi.FormFields.Whole("hit_good"), OpenApi.FormFields.Whole("hit_bad"), OpenApi.FormFields.Whole("miss"),
        OpenApi.FormFields.File("play_log_binary"),
    ];

    public static async Task<(PlayEndForm? Form, string? Error)> ReadAsync(HttpRequest request, CancellationToken cancellationToken)
    {
        var form = await FormReader.ReadAsync(request, cancellationToken);
        var productId = form.Int("product_id", 1, int.MaxValue);
        var difficulty = form.Int("difficulty", 0, 2);
        var score = form.Int("score", 0, 100_000);
        var playType = form.Int("play_type", PLAY_TYPE_COMPLETE, PLAY_TYPE_ABANDON);
        var fullCombo = form.Int("is_fullcombo", 0, 1) == 1;
        // Negative durations down to -60 are accepted; the upper bound is 86,400.
        var duration = form.Float("play_duration", -60, 24 * 3600);
        var speed = form.Float("note_speed", 0, 10_000_000);
        var sync = form.Float("sync_time", -10, 10);
        var device = form.Text("device", 128);
        var retry = form.Int("retry", 0, 1) == 1;
        // The order is that of the grade ids, 0 perfect to 4 miss, and Hash depends on it as well.
        int[] hits =
        [
            form.Int("hit_perfect", 0, MAX_COUNT), form.Int("hit_great", 0, MAX_COUNT), form.Int("hit_good", 0, MAX_COUNT),
            form.Int("hit_bad", 0, MAX_COUNT), form.Int("miss", 0, MAX_COUNT),
        ];
        var log = await form.FileAsync("play_log_binary", MAX_LOG_BYTES, cancellationToken);
        // Checked once, after the last field is read; the values above must not be used before
        // this, and the caller gets either a form or an error, never both.
        if (form.Error != null) return (null, form.Error);
        return (new PlayEndForm(productId, difficulty, score, playType, fullCombo, duration, speed, sync, device, retry, hits, log), null);
    }

    /// <summary>SHA-256 over every field, so that an identical re-send is recognised.</summary>
    public string Hash()
    {
        // The record's own equality compares HitCounts and Log by reference, so two identical
        // submissions would differ; here their contents count, the log as a digest of 64 hex
        // digits that keeps the text short. Adding, dropping or reordering a field changes the
        // result for the same submission, which would then no longer match a hash taken earlier.
        var text = string.Join('|', ProductId, Difficulty, Score, PlayType, IsFullCombo, PlayDuration, NoteSpeed, SyncTime, Device, Retry, string.Join(',', HitCounts))
            + "|" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Log));
        return Auth.Tokens.Hash(text);
    }
}
