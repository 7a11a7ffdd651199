namespace Tunova.Server.Storage;

/// <summary>
/// Runs the request path's writes: each write is a function of a <see cref="SqlWrite"/> that commits or rolls back as
/// a whole, and its result is returned once it has committed.
/// </summary>
public abstract class Writer
{
    /// <summary>Runs <paramref name="write"/> in a transaction of its own or shared with others; <paramref name="db"/> is the request's context.</summary>
    public abstract Task<T> RunAsync<T>(TunovaDb db, Func<SqlWrite, Task<T>> write);
}
