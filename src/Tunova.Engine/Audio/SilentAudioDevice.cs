using Tunova.Audio;
namespace Tunova.Engine.Audio;

/// <summary>
/// The device used when no sound device exists, and by headless tests: clips are checked and
/// measured by our own decoders, and players keep their positions by the frame clock, so that
/// the game runs the same with or without sound and tests can step time exactly.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<SilentAudioPlayer> players = [];

    public string Name => "silent";

    public string Description => "no sound output; positions follow the frame clock";

    public bool IsReal => false;

    public float OutputLatency => 0f;


    public AudioMixer Mixer { get; } = new();

    public IAudioPlayer CreatePlayer(AudioGroup group, string name)
    {
        var player = new SilentAudioPlayer(Mixer, group, name, p => players.Remove(p));
        players.Add(player);
        return player;
    }

    public AudioResult<IAudioClip> LoadClip(byte[] bytes, string name)
    {
        var info = AudioDecoder.ReadInfo(bytes);
        return info.Succeeded
            ? AudioResult<IAudioClip>.Success(new SilentAudioClip(name, info.Value))
            : AudioResult<IAudioClip>.Failure(info.Error);
    }

    public IAudioClip CreateClip(PcmAudio pcm, string name)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        return new SilentAudioClip(name, pcm.Info);
    }

    public void Update(float elapsedTime)
    {
        Mixer.Update(elapsedTime);
        foreach (var player in players)
        {
            player.Update(elapsedTime);
        }
    }

    public void Dispose()
    {
        foreach (var player in players.ToArray())
        {
            player.Dispose();
        }
    }
}
