namespace Tunova;

/// <summary>The platform's vibration motor, behind <see cref="Vibrator"/>.</summary>
public interface IVibrationDevice
{
    bool HasVibrator { get; }

    /// <summary>Vibrates for <paramref name="milliseconds"/>.</summary>
    void Vibrate(long milliseconds);

    void Cancel();
}
