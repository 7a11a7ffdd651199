namespace Tunova.Scenes;

/// <summary>
/// The arguments a screen receives in <see cref="Scene.Initiated"/>: a map from names to boxed values. The map is the
/// caller's own, shared and not copied.
/// </summary>
public sealed class SceneArguments
{
    public SceneArguments()
        : this(null)
    {
    }

    /// <param name="args">The caller's map; null gives an empty one.</param>
    public SceneArguments(IDictionary<string, object?>? args) => Args = args ?? new Dictionary<string, object?>();

    public IDictionary<string, object?> Args { get; }

    /// <summary>
    /// True with the value when <paramref name="key"/> holds a <typeparamref name="T"/>, or holds null and
    /// <typeparamref name="T"/> admits null. Otherwise (absent, another type, null for a number or a boolean)
    /// false with the default of <typeparamref name="T"/>.
    /// </summary>
    public bool TryGet<T>(string key, out T result)
    {
        if (Args.TryGetValue(key, out var value))
        {
            if (value is T typed)
            {
                result = typed;
                return true;
            }
            if (value is null && default(T) is null)
            {
                result = default!;
                return true;
            }
        }
        result = default!;
        return false;
    }
}
