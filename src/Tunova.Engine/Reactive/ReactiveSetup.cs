using R3;
using Tunova.Engine.Views;

namespace Tunova.Engine.Reactive;

/// <summary>Wires R3 to the frame loop and ties subscriptions to views.</summary>
public static class ReactiveSetup
{
    /// <summary>
    /// Makes the loop's providers R3's defaults and sends R3's unhandled errors to the log. Call once at start,
    /// in the executable; tests give their observables the providers of their own loop instead.
    /// </summary>
    public static void InstallDefaults(FrameLoop loop)
    {
        ObservableSystem.DefaultTimeProvider = loop.TimeProvider;
        ObservableSystem.DefaultFrameProvider = loop.FrameProvider;
        ObservableSystem.RegisterUnhandledExceptionHandler(e => Log.Error(e, "unhandled error in an observable"));
    }

    /// <summary>Disposes the subscription when <paramref name="view"/> is destroyed.</summary>
    public static T AddTo<T>(this T disposable, View view) where T : IDisposable
    {
        view.AddDisposable(disposable);
        return disposable;
    }
}
