namespace Tunova;

/// <summary>A desktop has no vibration motor: it never vibrates, and the play option that needs one is never set.</summary>
public sealed class NoVibrationDevice : IVibrationDevice
{
    public bool HasVibrator => false;

    public void Vibrate(long milliseconds)
    {
    }

    public void Cancel()
    {
    }
}
