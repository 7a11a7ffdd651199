using Tunova.Engine.Audio;

namespace Tunova.UI;

/// <summary>Receives a pooled audio clip; null when its address is unusable. Called on the frame thread.</summary>
public delegate void AudioClipLoadedHandler(IAudioClip? audioClip);
