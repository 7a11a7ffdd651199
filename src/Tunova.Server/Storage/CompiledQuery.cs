using System.Collections.Concurrent;
using System.Linq.Expressions;
using Microsoft.EntityFrameworkCore;

namespace Tunova.Server.Storage;

/// <summary>
/// A query of the request path translated once instead of on every run. An EF compiled query keeps the model of the
/// first context it ran on, and the SQLite and PostgreSQL contexts have models of their own, so it is compiled once
/// per context type.
/// </summary>
public sealed class CompiledQuery<TArgument, TResult>(Expression<Func<TunovaDb, TArgument, CancellationToken, TResult>> query)
{
    private readonly ConcurrentDictionary<Type, Func<TunovaDb, TArgument, CancellationToken, Task<TResult>>> compiled = new();

    public Task<TResult> RunAsync(TunovaDb db, TArgument argument, CancellationToken cancellationToken) =>
        compiled.GetOrAdd(db.GetType(), _ => EF.CompileAsyncQuery(query))(db, argument, cancellationToken);
}

/// <summary>The same for a query of two arguments.</summary>
public sealed class CompiledQuery<TArgument1, TArgument2, TResult>(Expression<Func<TunovaDb, TArgument1, TArgument2, CancellationToken, TResult>> query)
{
    private readonly ConcurrentDictionary<Type, Func<TunovaDb, TArgument1, TArgument2, CancellationToken, Task<TResult>>> compiled = new();

    public Task<TResult> RunAsync(TunovaDb db, TArgument1 first, TArgument2 second, CancellationToken cancellationToken) =>
        compiled.GetOrAdd(db.GetType(), _ => EF.CompileAsyncQuery(query))(db, first, second, cancellationToken);
}
