using Tunova.UserConfig;

namespace Tunova;

/// <summary>The vibration service: the platform's motor, gated by the player's <c>UseVibration</c> setting. Frame thread only.</summary>
public static class Vibrator
{
    /// <summary>Whether the device can vibrate at all.</summary>
    public static bool HasVibrator => GameServices.Current.Vibration.HasVibrator;

    /// <summary>Takes the platform's motor; without one (a desktop) nothing ever vibrates.</summary>
    public static void Init(IVibrationDevice? vibrationDevice = null) => GameServices.Current.Vibration = vibrationDevice ?? new NoVibrationDevice();

    /// <summary>Vibrates for <paramref name="milliseconds"/> when the player has vibration on.</summary>
    public static void Vibrate(long milliseconds)
    {
        if (UserConfigs.UseVibration.Value)
        {
            GameServices.Current.Vibration.Vibrate(milliseconds);
        }
    }

    public static void Cancel() => GameServices.Current.Vibration.Cancel();
}
