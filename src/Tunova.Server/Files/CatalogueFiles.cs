using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Options;
using Tunova.Server.Http;

namespace Tunova.Server.Files;

/// <summary>Serves the catalogue's audio, pictures and charts from the files folder, with their types and lengths.</summary>
public static class CatalogueFiles
{
    public static void UseCatalogueFiles(this WebApplication app)
    {
        var folder = app.Services.GetRequiredService<IOptions<ServerOptions>>().Value.FilesPath;
        Directory.CreateDirectory(folder);
        var types = new FileExtensionContentTypeProvider(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            [".mp3"] = "audio/mpeg",
            [".wav"] = "audio/wav",
            [".ogg"] = "audio/ogg",
            [".png"] = "image/png",
            [".jpg"] = "image/jpeg",
            [".jpeg"] = "image/jpeg",
            [".json"] = "application/json",
            [".xml"] = "application/xml",
        });
        // The provider refuses paths outside the folder; unknown extensions are not served.
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(folder)),
            RequestPath = "/" + PublicUrls.FILES_PATH,
            ContentTypeProvider = types,
        });
    }
}
