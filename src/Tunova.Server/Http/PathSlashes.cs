namespace Tunova.Server.Http;

/// <summary>
/// The game joins some paths that start with "/" to a base address that ends in one ("…//api/item"); repeated
/// slashes are read as one so those requests reach their endpoints.
/// </summary>
public static class PathSlashes
{
    public static void UseSingleSlashes(this WebApplication app) =>
        app.Use((context, next) =>
        {
            if (context.Request.Path.Value is { } path && path.Contains("//", StringComparison.Ordinal))
                context.Request.Path = new PathString(Fold(path));
            return next(context);
        });

    public static string Fold(string path)
    {
        var folded = new System.Text.StringBuilder(path.Length);
        foreach (var c in path)
            if (c != '/' || folded.Length == 0 || folded[^1] != '/') folded.Append(c);
        return folded.ToString();
    }
}
