using Tunova.Engine.Views;
using Tunova.UserConfig;

namespace Tunova.UI;

/// <summary>
/// A binding attached to a view: remembered actions run on the bound view component at once and again whenever a
/// listened setting changes. It stops listening when the view is destroyed. Calls chain. Frame thread only.
/// </summary>
/// <typeparam name="TSelf">The binding's own type, returned by the chained calls.</typeparam>
/// <typeparam name="TComponent">The view component the actions work on: the host itself or the first one inside it.</typeparam>
public abstract class UIComponent<TSelf, TComponent> : IDisposable
    where TSelf : UIComponent<TSelf, TComponent>
    where TComponent : View
{
    private readonly View host;
    private readonly List<IBindable> bindables = [];
    private readonly List<Action<TComponent>> actions = [];
    private TComponent? component;

    protected UIComponent(View host)
    {
        this.host = host;
        host.AddDisposable(this);
    }

    /// <summary>The bound component, looked up on first use and then remembered.</summary>
    public TComponent Component => component ??= host as TComponent ?? host.FindInChildren<TComponent>()
        ?? throw new InvalidOperationException($"{host} holds no {typeof(TComponent).Name}");

    private TSelf Self => (TSelf)this;

    /// <summary>Runs the remembered actions after every change of <paramref name="bindable"/>.</summary>
    public TSelf AddListen(IBindable bindable)
    {
        bindables.Add(bindable);
        bindable.DataChanged += OnDataChanged;
        return Self;
    }

    /// <summary>Remembers <paramref name="action"/> and runs it once now.</summary>
    public TSelf AddAction(Action<TComponent> action)
    {
        actions.Add(action);
        action(Component);
        return Self;
    }

    /// <summary>Shows or hides the view.</summary>
    public TSelf SetActive(bool active)
    {
        host.SetActive(active);
        return Self;
    }

    /// <summary>Stops listening to every bindable; runs when the view is destroyed.</summary>
    public void Dispose()
    {
        foreach (var bindable in bindables)
        {
            bindable.DataChanged -= OnDataChanged;
        }
        bindables.Clear();
        GC.SuppressFinalize(this);
    }

    private void OnDataChanged(object? sender, EventArgs e)
    {
        foreach (var action in actions.ToArray())
        {
            action(Component);
        }
    }
}
