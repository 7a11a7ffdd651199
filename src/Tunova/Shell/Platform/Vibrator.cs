using Tunova.UserConfig;

namespace Tunova;

/// <summary>The vibration service: the platform's motor, gated by the player's <c>UseVibration</c> setting. Frame thread only.</summary>
public static class Vibrator
{
    private static IVibrationDevice device = new NoVibrationDevice();

    /// <summary>Whether the device can vibrate at all.</summary>
    public static bool HasVibrator => device.HasVibrator;

    /// <summary>Takes the platform's motor; without one (a desktop) nothing ever vibrates.</summary>
    public static void Init(IVibrationDevice? vibrationDevice = null) => device = vibrationDevice ?? new NoVibrationDevice();

    /// <summary>Vibrates for <paramref name="milliseconds"/> when the player has vibration on.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (UserConfigs.UseVibration.Value)
        {
            device.Vibrate(milliseconds);
        }
    }

    public static void Cancel() => device.Cancel();
}
