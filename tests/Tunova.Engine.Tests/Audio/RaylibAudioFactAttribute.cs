using Microsoft.Extensions.Logging.Abstractions;
using Tunova.Engine.Raylib.Audio;

namespace Tunova.Engine.Tests.Audio;

/// <summary>
/// A fact that runs only where raylib can open a sound device; in CI that is ALSA's null device
/// (ALSA_CONFIG_PATH=.ci/alsa-null.conf, Debian package libasound2). Optionally sox is needed too.
/// </summary>
public sealed class RaylibAudioFactAttribute : FactAttribute
{
    private static readonly Lazy<bool> CAN_OPEN = new(() =>
    {
        using var device = RaylibAudioDevice.OpenOrSilent(NullLogger.Instance);
        return device.IsReal;
    });

    /// <summary>Why no sound device can be opened here, or null when one can.</summary>
    public static string? MissingDevice => CAN_OPEN.Value ? null : "no sound device can be opened here; run with ALSA_CONFIG_PATH=.ci/alsa-null.conf (Debian package libasound2)";

    public RaylibAudioFactAttribute(bool needsSox = false)
    {
        if (MissingDevice is { } missing)
        {
            Skip = missing;
        }
        else if (needsSox && !Sox.IsInstalled)
        {
            Skip = Sox.SKIP_REASON;
        }
    }
}
