using System.Globalization;
using System.Text;

namespace Tunova.Server.Storage;

/// <summary>
/// Statements sent to the database as one command, so that they cost one round trip. Each statement is written as an
/// interpolated string and every interpolated value becomes a parameter, never SQL text.
/// </summary>
public sealed class SqlBatch
{
    private readonly StringBuilder sql = new();
    private readonly List<object> values = [];

    /// <summary>The statements, their values named "@p0", "@p1" and so on.</summary>
    public string Sql => sql.ToString();

    public IReadOnlyList<object> Values => values;

    public static SqlBatch Of(FormattableString statement)
    {
        var batch = new SqlBatch();
        batch.Add(statement);
        return batch;
    }

    public void Add(FormattableString statement)
    {
        var arguments = statement.GetArguments();
        var placeholders = new object[arguments.Length];
        for (var i = 0; i < arguments.Length; i++)
        {
            placeholders[i] = Parameter(values.Count);
            values.Add(arguments[i] ?? throw new ArgumentException("A batched value cannot be null; write NULL in the statement.", nameof(statement)));
        }
        sql.Append(string.Format(CultureInfo.InvariantCulture, statement.Format, placeholders)).Append(";\n");
    }

    /// <summary>The name of the <paramref name="index"/>th value of the batch.</summary>
    public static string Parameter(int index) => "@p" + index.ToString(CultureInfo.InvariantCulture);
}
