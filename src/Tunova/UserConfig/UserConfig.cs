using R3;
using Tunova.Engine.Preferences;

namespace Tunova.UserConfig;

/// <summary>
/// One persisted setting: a key of the preferences store with a default for while the key is absent.
/// Nothing is cached: every read goes to the store, so a write is seen at once everywhere. Frame thread only.
/// </summary>
/// <typeparam name="T">int, float or string.</typeparam>
public abstract class UserConfig<T> : IBindable
{
    private EventHandler? dataChanged;

    protected UserConfig(IPreferences store, string key, T defaultValue)
    {
        Store = store;
        Key = key;
        DefaultValue = defaultValue;
    }

    /// <summary>Raised last in every write, with the value written (wrapped, for the wrapping kinds).</summary>
    public event Action<T>? OnDataChanged;

    /// <summary>Raised in every write, after the flush, with this entry as sender.</summary>
    public virtual event EventHandler? DataChanged
    {
        add => dataChanged += value;
        remove => dataChanged -= value;
    }

    /// <summary>The preferences key.</summary>
    public string Key { get; }

    /// <summary>The value read while the key is absent from the store.</summary>
    public T DefaultValue { get; }

    protected IPreferences Store { get; }

    /// <summary>
    /// Reads the store, or writes it: the value goes into the store, the store is flushed,
    /// then <see cref="DataChanged"/> and <see cref="OnDataChanged"/> run, in that order, before the write returns.
    /// Writing the value already stored still notifies. Each write flushes to disk: write on user action, never per frame.
    /// </summary>
    public virtual T Value
    {
        get => Read();
        set
        {
            var written = Put(value);
            Store.Save();
            dataChanged?.Invoke(this, EventArgs.Empty);
            OnDataChanged?.Invoke(written);
        }
    }

    /// <summary>Writes <see cref="DefaultValue"/> through the normal write, so the key then exists and listeners hear of it.</summary>
    public void Reset() => Value = DefaultValue;

    /// <summary><see cref="OnDataChanged"/> as a stream of the written values.</summary>
    public Observable<T> OnDataChangedAsObservable() =>
        Observable.FromEvent<T>(handler => OnDataChanged += handler, handler => OnDataChanged -= handler);

    /// <summary>The stored value, or <see cref="DefaultValue"/> when the key is absent.</summary>
    protected abstract T Read();

    /// <summary>Puts <paramref name="value"/> into the store, unflushed, and answers the value to announce.</summary>
    protected abstract T Put(T value);
}
