using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Metadata;

namespace Tunova.Server.Storage;

/// <summary>
/// An INSERT of an entity written from the EF model, every mapped column with the entity's value and the generated key
/// read back, for writes that run as plain commands. The columns follow the model, so a new column needs no SQL here.
/// </summary>
public static class SqlInsert
{
    private sealed record Table(string Start, IProperty[] Columns);

    private static readonly ConcurrentDictionary<(IModel, Type), Table> Tables = new();

    /// <summary>
    /// The INSERT of <paramref name="entity"/>, returning its "Id"; <paramref name="onConflict"/>, SQL of the caller's
    /// own, is what follows ON CONFLICT.
    /// </summary>
    public static SqlBatch Of<TEntity>(IModel model, TEntity entity, string? onConflict = null) where TEntity : class
    {
        var batch = new SqlBatch();
        Add(batch, model, entity, onConflict);
        return batch;
    }

    /// <summary>Adds the INSERT of <paramref name="entity"/> to <paramref name="batch"/>, so that many rows go in one round trip.</summary>
    public static void Add<TEntity>(SqlBatch batch, IModel model, TEntity entity, string? onConflict = null) where TEntity : class
    {
        var table = Tables.GetOrAdd((model, typeof(TEntity)), key => TableOf(key.Item1, key.Item2));
        var sql = new StringBuilder(table.Start);
        var values = new List<object>(table.Columns.Length);
        for (var i = 0; i < table.Columns.Length; i++)
        {
            var property = table.Columns[i];
            var value = property.GetGetter().GetClrValue(entity);
            if (value != null && property.GetTypeMapping().Converter is { } converter) value = converter.ConvertToProvider(value);
            if (i > 0) sql.Append(", ");
            // A batched value is never null: NULL is written in the text.
            if (value == null) sql.Append("NULL");
            else sql.Append('{').Append(values.Count.ToString(CultureInfo.InvariantCulture)).Append('}');
            if (value != null) values.Add(value);
        }
        sql.Append(')');
        if (onConflict != null) sql.Append(" ON CONFLICT ").Append(onConflict);
        sql.Append(" RETURNING \"Id\"");
        batch.Add(FormattableStringFactory.Create(sql.ToString(), [.. values]));
    }

    private static Table TableOf(IModel model, Type type)
    {
        var entityType = model.FindEntityType(type) ?? throw new InvalidOperationException($"{type.Name} is not in the model.");
        var columns = entityType.GetProperties().Where(p => !(p.IsKey() && p.ValueGenerated != ValueGenerated.Never)).ToArray();
        var start = new StringBuilder($"INSERT INTO \"{entityType.GetTableName()}\" (");
        start.AppendJoin(", ", columns.Select(c => $"\"{c.GetColumnName()}\"")).Append(") VALUES (");
        return new Table(start.ToString(), columns);
    }
}
