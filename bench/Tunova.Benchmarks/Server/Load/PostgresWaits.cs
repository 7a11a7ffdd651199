using System.Globalization;
using Npgsql;

namespace Tunova.Benchmarks.Server.Load;

/// <summary>
/// Samples what the backends of one database are doing (pg_stat_activity's state and wait event) every
/// <see cref="EVERY"/> while a load runs, to show where the time goes: a lock on one row, the log's flush, the client.
/// </summary>
public sealed class PostgresWaits : IAsyncDisposable
{
    private static readonly TimeSpan EVERY = TimeSpan.FromMilliseconds(20);

    private readonly Dictionary<string, long> counts = [];
    private readonly CancellationTokenSource stop = new();
    private readonly Task sampling;
    private int samples;

    public PostgresWaits(string connectionString) => sampling = SampleAsync(connectionString);

    private async Task SampleAsync(string connectionString)
    {
        var database = new NpgsqlConnectionStringBuilder(connectionString).Database;
        await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false }.ToString());
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand("""
            SELECT state, coalesce(wait_event_type || ':' || wait_event, 'cpu'), count(*) FROM pg_stat_activity
            WHERE datname = @db AND pid <> pg_backend_pid() GROUP BY 1, 2
            """, connection);
        command.Parameters.AddWithValue("db", database!);
        while (!stop.IsCancellationRequested)
        {
            await using (var reader = await command.ExecuteReaderAsync())
                while (await reader.ReadAsync())
                {
                    var key = $"{(reader.IsDBNull(0) ? "?" : reader.GetString(0))} {reader.GetString(1)}";
                    counts[key] = counts.GetValueOrDefault(key) + reader.GetInt64(2);
                }
            samples++;
            try
            {
                await Task.Delay(EVERY, stop.Token);
            }
            catch (OperationCanceledException)
            {
                // The load has ended.
            }
        }
    }

    /// <summary>Backends in each state and wait, as a mean over the samples, the most first.</summary>
    public async Task<IEnumerable<string>> StopAsync()
    {
        await stop.CancelAsync();
        await sampling;
        return counts.OrderByDescending(c => c.Value).Select(c =>
            string.Create(CultureInfo.InvariantCulture, $"{c.Key,-40} {(double)c.Value / Math.Max(1, samples),7:0.00} backends"))
            .Prepend($"{samples} samples of pg_stat_activity");
    }

    public async ValueTask DisposeAsync()
    {
        if (!stop.IsCancellationRequested) await StopAsync();
        stop.Dispose();
    }
}
