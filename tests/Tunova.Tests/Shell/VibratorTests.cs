using Tunova.UserConfig;

namespace Tunova.Tests.Shell;

public sealed class VibratorTests
{
    private readonly GameServices services = new GameServices().Use();

    [Fact]
    public void TheDesktopHasNoVibrator()
    {
        _ = new ShellHarness();

        Assert.False(Vibrator.HasVibrator);
    }

    [Fact]
    public void VibrateReachesTheMotorOnlyWhileTheSettingIsOn()
    {
        var motor = new RecordingMotor();
        _ = new ShellHarness();
        Vibrator.Init(motor);

        Vibrator.Vibrate(30);
        UserConfigs.UseVibration.Value = false;
        Vibrator.Vibrate(40);
        UserConfigs.UseVibration.Value = true;
        Vibrator.Vibrate(50);

        Assert.Equal([30L, 50L], motor.Vibrations);
    }

    private sealed class RecordingMotor : IVibrationDevice
    {
        public List<long> Vibrations { get; } = [];

        public bool HasVibrator => true;

        public void Vibrate(long milliseconds) => Vibrations.Add(milliseconds);

        public void Cancel()
        {
        }
    }
}
