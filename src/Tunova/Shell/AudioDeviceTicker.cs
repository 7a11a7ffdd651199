using Tunova.Engine;
using Tunova.Engine.Audio;

namespace Tunova.UI;

/// <summary>Steps an audio device once per frame from the frame loop's tickers, so mixer blends and streams never stall.</summary>
public sealed class AudioDeviceTicker(IAudioDevice device) : IFrameTicker
{
    public void Update(float elapsedTime) => device.Update(elapsedTime);
}
