using Microsoft.Extensions.Logging;
using Raylib_cs;
using Tunova.Audio;
using Tunova.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Tunova.Engine.Raylib.Audio;

/// <summary>
/// The sound output through raylib's audio. raylib decodes the clips' original bytes itself,
/// streaming compressed music rather than holding it decoded. Every member on the frame thread.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    private readonly List<RaylibAudioPlayer> players = [];
    private readonly List<RaylibAudioClip> clips = [];
    private readonly PulseStreamLatency? pulse;
    private readonly float bufferSeconds;
    private float mixingPeriod;
    private float periodCandidate;
    private int periodHits;
    private bool disposed;

    private RaylibAudioDevice(string description, PulseStreamLatency? pulse, float bufferSeconds)
    {
        Description = description;
        this.pulse = pulse;
        this.bufferSeconds = bufferSeconds;
    }

    public string Name => "raylib";

    public string Description { get; }

    public bool IsReal => true;

    /// <summary>
    /// Where PulseAudio plays, its latency of this process's stream, read again a few times a second, and one mixing
    /// period: the device mixes a whole period at a time and keeps what the server has not asked for yet, half a
    /// period on average, and raylib's count runs half a period ahead of its own mean by stepping a period at a time.
    /// Elsewhere (ALSA) the device's whole buffer, which raylib's mixer fills ahead of what is heard.
    /// </summary>
    public float OutputLatency => pulse?.Seconds is double stream ? (float)stream + mixingPeriod : bufferSeconds;


    public AudioMixer Mixer { get; } = new();

    /// <summary>
    /// Opens raylib's audio device, or gives the silent device when none can be opened, and logs
    /// which it chose. It may open on another thread while the window opens: the backend is read
    /// from the lines raylib logs on the opening thread, and raylib's later lines go to the engine log.
    /// With raylib's log level above Info those lines are not written, and the description says less.
    /// </summary>
    public static IAudioDevice OpenOrSilent(ILogger logger)
    {
        ArgumentNullException.ThrowIfNull(logger);
        var lines = RaylibAudioLog.Capture(InitAudioDevice);
        foreach (var (level, text) in lines)
        {
            logger.Log(level >= TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Debug, "raylib: {Line}", text);
        }
        if (!IsAudioDeviceReady())
        {
            var silent = new SilentAudioDevice();
            logger.LogWarning("Audio: no sound device could be opened; using the {Device} device ({Description}).", silent.Name, silent.Description);
            return silent;
        }
        var description = Describe(lines.Select(l => l.Text));
        var pulse = description.Contains("PulseAudio", StringComparison.Ordinal) ? PulseStreamLatency.TryStart() : null;
        var device = new RaylibAudioDevice(description, pulse, BufferSeconds(lines.Select(l => l.Text)));
        logger.LogInformation("Audio: using the {Device} device ({Description}); output latency from the {Source}.", device.Name, device.Description,
            pulse != null ? "PulseAudio stream" : $"device buffer, {device.bufferSeconds * 1000:0.0} ms");
        return device;
    }

    public IAudioPlayer CreatePlayer(AudioGroup group, string name)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var player = new RaylibAudioPlayer(Mixer, group, name, p => players.Remove(p), () => OutputLatency, CountStepped);
        players.Add(player);
        return player;
    }

    public AudioResult<IAudioClip> LoadClip(byte[] bytes, string name)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ObjectDisposedException.ThrowIf(disposed, this);
        var result = RaylibAudioClip.Load(bytes, name, c => clips.Remove(c));
        if (result.Value is RaylibAudioClip clip)
        {
            clips.Add(clip);
        }
        return result;
    }

    public IAudioClip CreateClip(PcmAudio pcm, string name)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        var result = LoadClip(WavEncoder.Encode(pcm), name);
        return result.Value ?? throw new InvalidOperationException($"raylib refused a clip made by code: {result.Error}");
    }

    public void Update(float elapsedTime)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // Each player's volume already carries its group's and the master volume.
        Mixer.Update(elapsedTime);
        foreach (var player in players)
        {
            player.Update(elapsedTime);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        foreach (var player in players.ToArray())
        {
            player.Dispose();
        }
        foreach (var clip in clips.ToArray())
        {
            clip.Dispose();
        }
        disposed = true;
        pulse?.Dispose();
        CloseAudioDevice();
    }

    // The count moves by whole mixing periods, sometimes two between frames, and a seek's first readings jump
    // anywhere: the period is the smallest step seen three times over.
    private void CountStepped(float step)
    {
        if (step is <= 0.001f or >= 0.1f || (mixingPeriod > 0f && step > mixingPeriod * 0.9f))
        {
            return;
        }
        if (Math.Abs(step - periodCandidate) < 0.0005f)
        {
            if (++periodHits >= 3)
            {
                mixingPeriod = periodCandidate;
            }
        }
        else if (periodCandidate == 0f || step < periodCandidate)
        {
            (periodCandidate, periodHits) = (step, 1);
        }
    }

    // raylib logs the device's buffer ("> Periods size: 3304", frames) and its rate ("> Sample rate: 44100 -> 48000").
    private static float BufferSeconds(IEnumerable<string> lines)
    {
        int frames = 0, rate = 0;
        foreach (var line in lines.Select(l => l.Trim().TrimStart('>').Trim()))
        {
            var value = line[(line.IndexOf(':') + 1)..].Split("->").Last().Trim();
            if (line.StartsWith("Periods size:", StringComparison.Ordinal))
            {
                int.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out frames);
            }
            else if (line.StartsWith("Sample rate:", StringComparison.Ordinal))
            {
                int.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out rate);
            }
        }
        return frames > 0 && rate > 0 ? frames / (float)rate : 0f;
    }

    // "    > Backend:       miniaudio | ALSA" becomes "Backend: miniaudio | ALSA".
    private static string Describe(IEnumerable<string> lines)
    {
        var details = lines
            .Select(l => l.Trim())
            .Where(l => l.StartsWith('>'))
            .Select(l => string.Join(' ', l.TrimStart('>').Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        string description = string.Join(", ", details);
        return description.Length > 0 ? description : "raylib audio";
    }
}
