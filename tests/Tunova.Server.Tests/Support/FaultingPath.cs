using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;

namespace Tunova.Server.Tests.Support;

/// <summary>
/// A path of the service that throws whatever the test gives it, behind the service's whole pipeline, so that the
/// service's own handling of a failure is what answers and logs it. Added as the last step of the pipeline.
/// </summary>
public sealed class FaultingPath(string path, Func<Exception> fault) : IStartupFilter
{
    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        next(app);
        app.Run(context => context.Request.Path == path ? throw fault() : Task.CompletedTask);
    };

    /// <summary>The exception the system throws on a disk with no room left: a write to the device that is always full.</summary>
    public static IOException DiskFull()
    {
        try
        {
            File.WriteAllBytes("/dev/full", new byte[4096]);
        }
        catch (IOException e)
        {
            return e;
        }
        throw new InvalidOperationException("/dev/full took a write");
    }
}
