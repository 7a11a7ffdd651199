using System.Runtime.InteropServices;
using Raylib_cs;
using Tunova.Audio;
using Tunova.Engine.Audio;
using static Raylib_cs.Raylib;

namespace Tunova.Engine.Raylib.Audio;

/// <summary>
/// A clip held as its original bytes in native memory, which raylib's streams read from for their
/// whole life (the managed array would only be pinned during the load call). Streams are made per
/// player; a decoded sound with aliases is made on first use for effects and one-shots. An MP3's Info frame is left
/// out of those bytes and the lead it declares is skipped, as the service's decoder does, so that what is played
/// starts where what is charted starts (<see cref="Mp3InfoFrame"/>).
/// </summary>
public sealed unsafe class RaylibAudioClip : AudioClip
{
    private const int MAX_ONE_SHOTS = 8;

    private readonly byte* data;
    private readonly int size;
    private readonly byte[] fileType;
    private readonly Action<RaylibAudioClip> released;
    private readonly int leadFrames;
    private readonly long frameCount;
    private readonly List<Sound> oneShots = [];
    private Music? spareStream;
    private Wave wave;
    private Sound sound;
    private bool soundLoaded;
    private bool soundFailed;
    private int nextOneShot;

    private RaylibAudioClip(string name, AudioClipInfo info, byte* data, int size, byte[] fileType, int leadFrames, Music probe, Action<RaylibAudioClip> released)
        : base(name, info)
    {
        this.leadFrames = leadFrames;
        frameCount = info.FrameCount;
        this.data = data;
        this.size = size;
        this.fileType = fileType;
        this.released = released;
        spareStream = probe;
    }

    internal static AudioResult<IAudioClip> Load(byte[] bytes, string name, Action<RaylibAudioClip> released)
    {
        // Our managed decoders look at the bytes first, so that damaged downloads are refused
        // before native code parses them, and both devices accept the same clips.
        var check = AudioDecoder.ReadInfo(bytes);
        if (!check.Succeeded)
        {
            return AudioResult<IAudioClip>.Failure(check.Error);
        }
        var format = check.Value.Format;
        var type = AudioFormatSniffer.FileType(format)!;
        var fileType = System.Text.Encoding.ASCII.GetBytes(type + "\0");
        var infoFrame = format == AudioFormat.Mp3 ? Mp3InfoFrame.Find(bytes) : null;
        var played = infoFrame?.Strip(bytes) ?? bytes;
        var data = (byte*)NativeMemory.Alloc((nuint)played.Length);
        played.CopyTo(new Span<byte>(data, played.Length));
        var probe = OpenStream(data, played.Length, fileType);
        if (probe is not Music music)
        {
            NativeMemory.Free(data);
            return AudioResult<IAudioClip>.Failure($"The {format} clip could not be decoded by the audio device.");
        }
        int lead = infoFrame?.LeadFrames ?? 0;
        long frames = infoFrame is { FrameCount: > 0 } ? Math.Min(infoFrame.FrameCount, music.FrameCount - lead) : music.FrameCount - lead;
        var info = new AudioClipInfo(format, (int)music.Stream.Channels, (int)music.Stream.SampleRate, Math.Max(0, frames));
        return AudioResult<IAudioClip>.Success(new RaylibAudioClip(name, info, data, played.Length, fileType, lead, music, released));
    }

    /// <summary>Where the clip's position 0 lies in raylib's decode of its stream, seconds: the lead an MP3's Info frame declares, else 0.</summary>
    internal float LeadSeconds => leadFrames / (float)SampleRate;

    /// <summary>A stream of this clip for one player, not looping; null if raylib refuses it.</summary>
    internal Music? TakeStream()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        // The stream opened to check the clip serves the first player.
        var stream = spareStream ?? OpenStream(data, size, fileType);
        spareStream = null;
        return stream;
    }

    /// <summary>
    /// A sound of the clip from <paramref name="start"/> seconds for one player: an alias of the
    /// clip's sound from the start, else a sound of its own. The player unloads it; null if raylib
    /// cannot decode the clip as a whole.
    /// </summary>
    internal Sound? LoadSound(float start)
    {
        if (!EnsureSound())
        {
            return null;
        }
        if (start <= 0f)
        {
            return LoadSoundAlias(sound);
        }
        // raylib's sounds cannot start part-way, so a sound is cut from the decoded clip.
        // The binding's SampleCount is raylib's frame count.
        int frames = (int)wave.SampleCount;
        var part = WaveCopy(wave);
        WaveCrop(&part, Math.Clamp((int)(start * wave.SampleRate), 0, frames - 1), frames);
        var cut = LoadSoundFromWave(part);
        UnloadWave(part);
        return cut;
    }

    /// <summary>The clip as its sounds play it (raylib's decode, less the lead), interleaved floats; null if raylib cannot decode it.</summary>
    internal PcmAudio? DecodeAsPlayed()
    {
        if (!EnsureSound())
        {
            return null;
        }
        var samples = new float[wave.SampleCount * wave.Channels];
        var copy = WaveCopy(wave);
        WaveFormat(&copy, (int)wave.SampleRate, 32, (int)wave.Channels);
        new ReadOnlySpan<float>(copy.Data, samples.Length).CopyTo(samples);
        UnloadWave(copy);
        return new PcmAudio(samples, (int)wave.Channels, (int)wave.SampleRate);
    }

    internal void PlayOneShot(float volume)
    {
        if (!EnsureSound())
        {
            return;
        }
        var free = oneShots.FindIndex(s => !IsSoundPlaying(s));
        if (free < 0 && oneShots.Count < MAX_ONE_SHOTS)
        {
            oneShots.Add(LoadSoundAlias(sound));
            free = oneShots.Count - 1;
        }
        else if (free < 0)
        {
            // All busy: the one started longest ago starts over.
            free = nextOneShot;
            nextOneShot = (nextOneShot + 1) % MAX_ONE_SHOTS;
        }
        SetSoundVolume(oneShots[free], volume);
        PlaySound(oneShots[free]);
    }

    protected override void ReleaseData()
    {
        if (spareStream is Music stream)
        {
            UnloadMusicStream(stream);
            spareStream = null;
        }
        foreach (var oneShot in oneShots)
        {
            UnloadSoundAlias(oneShot);
        }
        oneShots.Clear();
        if (soundLoaded)
        {
            UnloadSound(sound);
            UnloadWave(wave);
            soundLoaded = false;
        }
        NativeMemory.Free(data);
        released(this);
    }

    private bool EnsureSound()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        if (!soundLoaded && !soundFailed)
        {
            fixed (byte* type = fileType)
            {
                wave = LoadWaveFromMemory((sbyte*)type, data, size);
            }
            soundLoaded = IsWaveValid(wave);
            soundFailed = !soundLoaded;
            if (soundLoaded)
            {
                fixed (Wave* whole = &wave)
                {
                    WaveCrop(whole, Math.Min(leadFrames, (int)wave.SampleCount - 1), (int)Math.Min(wave.SampleCount, leadFrames + frameCount));
                }
                sound = LoadSoundFromWave(wave);
            }
        }
        return soundLoaded;
    }

    private static Music? OpenStream(byte* data, int size, byte[] fileType)
    {
        Music music;
        fixed (byte* type = fileType)
        {
            music = LoadMusicStreamFromMemory((sbyte*)type, data, size);
        }
        if (!IsMusicValid(music))
        {
            return null;
        }
        // raylib loops a new stream unless told otherwise; players choose.
        music.Looping = false;
        return music;
    }
}
