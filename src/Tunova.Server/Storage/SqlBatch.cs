using System.Collections.Concurrent;
using System.Globalization;

namespace Tunova.Server.Storage;

/// <summary>
/// Statements sent to the database as one command, so that they cost one round trip. Each statement is written as an
/// interpolated string and every interpolated value becomes a parameter, never SQL text.
/// </summary>
public sealed class SqlBatch
{
    /// <summary>A statement's text, and which of the batch's values it uses: <see cref="Count"/> from <see cref="First"/>.</summary>
    public sealed record Statement(string Sql, int First, int Count);

    /// <summary>Statement texts by their format and first value: the same statements are written again and again.</summary>
    private static readonly ConcurrentDictionary<(string Format, int First), string> Texts = new();

    private const int MAX_TEXTS = 4096;

    private readonly List<Statement> statements = [];
    private readonly List<object> values = [];

    public IReadOnlyList<Statement> Statements => statements;

    /// <summary>The values, named "@p0", "@p1" and so on in the statements.</summary>
    public IReadOnlyList<object> Values => values;

    /// <summary>All the statements as one text.</summary>
    public string Sql => string.Concat(statements.Select(s => s.Sql + ";\n"));

    public static SqlBatch Of(FormattableString statement)
    {
        var batch = new SqlBatch();
        batch.Add(statement);
        return batch;
    }

    public void Add(FormattableString statement)
    {
        var arguments = statement.GetArguments();
        var first = values.Count;
        foreach (var argument in arguments)
            values.Add(argument ?? throw new ArgumentException("A batched value cannot be null; write NULL in the statement.", nameof(statement)));
        if (!Texts.TryGetValue((statement.Format, first), out var sql))
        {
            sql = string.Format(CultureInfo.InvariantCulture, statement.Format, Enumerable.Range(first, arguments.Length).Select(i => (object)Parameter(i)).ToArray());
            // Counting takes every lock of the dictionary, so it is done only when a text is new.
            if (Texts.Count > MAX_TEXTS) Texts.Clear();
            Texts[(statement.Format, first)] = sql;
        }
        statements.Add(new Statement(sql, first, arguments.Length));
    }

    /// <summary>The name of the <paramref name="index"/>th value of the batch.</summary>
    public static string Parameter(int index) => "@p" + index.ToString(CultureInfo.InvariantCulture);
}
