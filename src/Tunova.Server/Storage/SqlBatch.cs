using System.Globalization;
using System.Text;
using Microsoft.EntityFrameworkCore;

namespace Tunova.Server.Storage;

/// <summary>
/// Statements sent to the database as one command, so that they cost one round trip. Each statement is written as an
/// interpolated string and every interpolated value becomes a parameter, never SQL text.
/// </summary>
public sealed class SqlBatch
{
    private readonly StringBuilder sql = new();
    private readonly List<object> values = [];

    public void Add(FormattableString statement)
    {
        var arguments = statement.GetArguments();
        var placeholders = new object[arguments.Length];
        var first = values.Count;
        for (var i = 0; i < arguments.Length; i++)
        {
            placeholders[i] = "{" + (first + i).ToString(CultureInfo.InvariantCulture) + "}";
            values.Add(arguments[i] ?? throw new ArgumentException("A batched value cannot be null; write NULL in the statement.", nameof(statement)));
        }
        sql.Append(string.Format(CultureInfo.InvariantCulture, statement.Format, placeholders)).Append(";\n");
    }

    public Task<int> ExecuteAsync(TunovaDb db, CancellationToken cancellationToken) =>
        db.Database.ExecuteSqlRawAsync(sql.ToString(), values, cancellationToken);
}
