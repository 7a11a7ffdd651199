namespace Tunova.EndToEnd.Tests;

/// <summary>Where the repository and the built desktop executable are, found from this test's own output folder.</summary>
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    /// <summary>The desktop executable built with the same configuration as these tests.</summary>
    public static string DesktopDll
    {
        get
        {
            // bin/{Configuration}/{TargetFramework}/ of this project.
            var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var framework = output.Name;
            var configuration = output.Parent!.Name;
            return Path.Combine(Root, "src", "Tunova.Desktop", "bin", configuration, framework, "Tunova.Desktop.dll");
        }
    }

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Tunova.slnx")))
            {
                return folder.FullName;
            }
        }
        throw new InvalidOperationException("the repository root (Tunova.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
