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

    /// <summary>Finds or creates the host under the canvas root of <paramref name="view"/> and makes it the facade's runner.</summary>
    public static View Install(View view)
    {
        var root = view.Root ?? throw new InvalidOperationException($"{view} is not on a canvas");
        var host = root.Find(NAME) ?? root.Add(new View(NAME));
        WebApi.Runner = new ViewRoutineRunner(host);
        return host;
    }
}
