using System.Security.Cryptography;
using Microsoft.Extensions.Logging;
using Tunova.Engine.Audio;
using Tunova.Engine.Fonts;
using Tunova.Engine.Preferences;
using Tunova.Server;

namespace Tunova.Desktop;

/// <summary>
/// What the start made beside the opening window: the log, the store's key, the settings store, and the font, service
/// and sound still on their way (for the game; the gallery and a start refused for its key get the log alone).
/// </summary>
internal sealed class Startup(FileLoggerProvider fileLog, ILoggerFactory loggers, ILogger logger) : IDisposable
{
    public ILoggerFactory Loggers { get; } = loggers;

    /// <summary>The executable's own log category.</summary>
    public ILogger Logger { get; } = logger;

    public ECDsa? StoreKey { get; set; }

    /// <summary>Why the store's key could not be read, or null.</summary>
    public string? StoreKeyError { get; set; }

    public Task<Font>? Font { get; set; }

    /// <summary>The settings store of the data folder.</summary>
    public JsonFilePreferences? Preferences { get; set; }

    /// <summary>The embedded service starting, or null when the game plays on a service elsewhere.</summary>
    public Task<EmbeddedServer>? ServerStart { get; set; }

    /// <summary>The service's base address, once it is known.</summary>
    public Task<string>? Address { get; set; }

    public Task<IAudioDevice>? Audio { get; set; }

    /// <summary>Closes the sound device, then the log.</summary>
    public void Dispose()
    {
        Audio?.GetAwaiter().GetResult().Dispose();
        Loggers.Dispose();
        fileLog.Dispose();
    }
}
