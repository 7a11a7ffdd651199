using System.Diagnostics.CodeAnalysis;
using Tunova.Engine.Views;

namespace Tunova.Engine.Resources;

/// <summary>Raised when a resource path has nothing registered, or something of another kind.</summary>
public sealed class ResourceNotFoundException(string message) : Exception(message);

/// <summary>
/// Resource paths ("scene/home2", "popup/track2", "ingame/noteskin_default", "snd/button_click") mapped to
/// factories; each load calls the factory, so screens and popups are built fresh by path. Frame thread.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the factory of a path; <typeparamref name="T"/> is the kind every load of it gives.</summary>
    public void Register<T>(string path, Func<T> factory) where T : class => entries[path] = new Entry(typeof(T), factory);

    public bool Contains(string path) => entries.ContainsKey(path);

    public IEnumerable<string> Paths => entries.Keys;

    /// <summary>
    /// Builds the resource at <paramref name="path"/>; false with a reason when there is none of type T. A kind that
    /// the registered one can never be is refused without building; a view built and found to be of another kind is
    /// destroyed (other resources may be shared by their factory and are left to it).
    /// </summary>
    public bool TryLoad<T>(string path, [NotNullWhen(true)] out T? resource, out string error) where T : class
    {
        resource = null;
        if (!entries.TryGetValue(path, out var entry))
        {
            error = $"no resource is registered at \"{path}\"";
            return false;
        }
        if (!CanBe(entry.Kind, typeof(T)))
        {
            error = WrongKind(path, entry.Kind, typeof(T));
            return false;
        }
        var made = entry.Factory();
        if (made is not T typed)
        {
            error = WrongKind(path, made.GetType(), typeof(T));
            if (made is View view)
            {
                view.Destroy();
            }
            return false;
        }
        resource = typed;
        error = "";
        return true;
    }

    /// <summary>Builds the resource at <paramref name="path"/>; throws <see cref="ResourceNotFoundException"/> when there is none of type T.</summary>
    public T Load<T>(string path) where T : class =>
        TryLoad<T>(path, out var resource, out var error) ? resource : throw new ResourceNotFoundException(error);

    // Whether something registered as `registered` may turn out to be a `wanted`: it already is one, or a subtype of it may be.
    private static bool CanBe(Type registered, Type wanted)
    {
        if (wanted.IsAssignableFrom(registered) || registered.IsAssignableFrom(wanted))
        {
            return true;
        }
        if (registered.IsInterface)
        {
            return wanted.IsInterface || !wanted.IsSealed;
        }
        return wanted.IsInterface && !registered.IsSealed;
    }

    private static string WrongKind(string path, Type found, Type wanted) =>
        $"the resource at \"{path}\" is a {found.Name}, not a {wanted.Name}";

    private readonly record struct Entry(Type Kind, Func<object> Factory);
}
