using Microsoft.Extensions.Configuration;

namespace Tunova.Desktop;

/// <summary>
/// The executable's configuration: appsettings.json next to the executable, then environment variables prefixed
/// "TUNOVA_" ("TUNOVA_BuildSettings__PolicyUrl"), then "--Section:Key=value" arguments, each overriding the one before.
/// </summary>
public static class DesktopSettings
{
    public const string FILE_NAME = "appsettings.json";
    public const string ENVIRONMENT_PREFIX = "TUNOVA_";
    public const string BUILD_SETTINGS_SECTION = "BuildSettings";

    public static IConfigurationRoot Load(DesktopOptions options, string? folder = null) =>
        new ConfigurationBuilder()
            .SetBasePath(folder ?? AppContext.BaseDirectory)
            .AddJsonFile(FILE_NAME, optional: false)
            .AddEnvironmentVariables(ENVIRONMENT_PREFIX)
            .AddCommandLine([.. options.Settings])
            .Build();

    /// <summary>The build settings of the "BuildSettings" section; a value the section leaves out keeps its empty default.</summary>
    public static BuildSettings ReadBuildSettings(IConfiguration configuration) =>
        configuration.GetSection(BUILD_SETTINGS_SECTION).Get<BuildSettings>() ?? new BuildSettings();
}
