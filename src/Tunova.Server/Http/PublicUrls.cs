using Microsoft.Extensions.Options;

namespace Tunova.Server.Http;

/// <summary>Full addresses of the service's files and pages, as the client fetches them.</summary>
public sealed class PublicUrls(IHttpContextAccessor accessor, IOptions<ServerOptions> options)
{
    public const string FILES_PATH = "files";

    /// <summary>The service's base address, ending in "/": the configured public one, else the one the request came to.</summary>
    public string Base
    {
        get
        {
            if (options.Value.PublicBaseUrl is { Length: > 0 } configured) return configured.EndsWith('/') ? configured : configured + "/";
            var request = accessor.HttpContext!.Request;
            return $"{request.Scheme}://{request.Host}{request.PathBase}/";
        }
    }

    /// <summary>The address of a catalogue file given by its path relative to the files folder; "" for none.</summary>
    public string File(string relativePath) => relativePath.Length == 0
        ? ""
        : Base + FILES_PATH + "/" + string.Join('/', relativePath.Replace('\\', '/').Split('/').Select(Uri.EscapeDataString));
}
