using Tunova.Engine.Routines;
using Tunova.Engine.Views;
using Tunova.Web;
using Tunova.Web.Api;

namespace Tunova.Scenes;

/// <summary>
/// The long-lived view "_webApi" on the canvas root whose routines run every request of the facade, so that requests
/// outlive the screens that start them.
/// </summary>
public static class WebApiHost
{
    public const string NAME = "_webApi";

    /// <summary>
    /// The start of the service the game talks to when the game starts beside it (the desktop's embedded service),
    /// whose result is the service's base address; null when the address is known from the start.
    /// </summary>
    public static Task<string>? ServiceStart { get => GameServices.Current.ServiceStart; set => GameServices.Current.ServiceStart = value; }

    /// <summary>True while the service is still starting: the first request has to wait.</summary>
    public static bool ServiceStarting => ServiceStart is { IsCompleted: false };

    /// <summary>Points the facade at the started service; false when it failed to start.</summary>
    public static bool UseStartedService()
    {
        if (ServiceStart is not { } start) return true;
        if (!start.IsCompletedSuccessfully) return false;
        WebApi.API_PREFIX = start.CompletedResult();
        return true;
    }

    /// <summary>Finds or creates the host under the canvas root of <paramref name="view"/> and makes it the facade's runner.</summary>
    public static View Install(View view)
    {
        var root = view.Root ?? throw new InvalidOperationException($"{view} is not on a canvas");
        var host = root.Find(NAME) ?? root.Add(new View(NAME));
        WebApi.Runner = new ViewRoutineRunner(host);
        return host;
    }
}
