using System.Diagnostics.CodeAnalysis;

namespace Tunova.Engine.Resources;

/// <summary>Raised when a resource path has nothing registered, or something of another kind.</summary>
public sealed class ResourceNotFoundException(string message) : Exception(message);

/// <summary>
/// Resource paths ("scene/home2", "popup/track2", "ingame/noteskin_default", "snd/button_click") mapped to
/// factories; each load calls the factory, so screens and popups are built fresh by path. Frame thread.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object>> factories = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the factory of a path.</summary>
    public void Register<T>(string path, Func<T> factory) where T : class => factories[path] = factory;

    public bool Contains(string path) => factories.ContainsKey(path);

    public IEnumerable<string> Paths => factories.Keys;

    /// <summary>Builds the resource at <paramref name="path"/>; false with a reason when there is none of type T.</summary>
    public bool TryLoad<T>(string path, [NotNullWhen(true)] out T? resource, out string error) where T : class
    {
        resource = null;
        if (!factories.TryGetValue(path, out var factory))
        {
            error = $"no resource is registered at \"{path}\"";
            return false;
        }
        var made = factory();
        if (made is not T typed)
        {
            error = $"the resource at \"{path}\" is a {made.GetType().Name}, not a {typeof(T).Name}";
            return false;
        }
        resource = typed;
        error = "";
        return true;
    }

    /// <summary>Builds the resource at <paramref name="path"/>; throws <see cref="ResourceNotFoundException"/> when there is none of type T.</summary>
    public T Load<T>(string path) where T : class =>
        TryLoad<T>(path, out var resource, out var error) ? resource : throw new ResourceNotFoundException(error);
}
