/*
 * Drives the raylib audio device through loading, playing, seeking, pausing, effects and
 * unloading. xunit makes a new instance for each test, so the constructor opens a device and
 * Dispose closes it, and the collection keeps classes that share the one device apart. A test sets
 * up a player, steps the device through Step or RunUntil, and then checks the player's state.
 * Clips are tones built in memory, with sox needed just for the compressed formats.
 */
using Microsoft.Extensions.Logging;
using Tunova.Audio;
using Tunova.Engine.Audio;
using Tunova.Engine.Raylib.Audio;

namespace Tunova.Engine.Tests.Audio;

[Collection(RaylibAudioCollection.NAME)]
public sealed class RaylibAudioDeviceTests : IDisposable
{
    /// <summary>
    /// Seconds reported to the device at each update, however long the step really took. Step(10)
    /// reports about 167 ms but may sleep for little more than 20 ms, so reported time can run
    /// ahead of the wall clock.
    /// </summary>
    private const float FRAME = 1f / 60f;
    /// <summary>
    /// Gives RunUntil about 33 s of reported time and at least 4 s of sleep, which leaves room for
    /// the longest clip here, 3 s.
    /// </summary>
    private const int MAX_FRAMES = 2000;

    private readonly RecordingLogger logger = new();
    private readonly IAudioDevice device;

    public RaylibAudioDeviceTests()
    {
        // Falls back to a silent device when none can be opened; RaylibAudioFact skips the tests
        // in that case, so their bodies run against the real one.
        device = RaylibAudioDevice.OpenOrSilent(logger);
    }

    public void Dispose() => device.Dispose();

    [RaylibAudioFact]
    public void OpensAndLogsItsBackend()
    {
        Assert.True(device.IsReal);
        Assert.Equal("raylib", device.Name);
        Assert.Contains("Backend:", device.Description);
        Assert.Contains(logger.Lines, l => l.StartsWith("Audio: using the raylib device (Backend:"));
    }

    [RaylibAudioFact(needsSox: true)]
    public void LoadsEveryContainerFromItsBytes()
    {
        // The MP3 gets an ID3 tag in front, so its format has to be recognised although the file
        // does not start with an audio frame.
        foreach (var (bytes, format) in new[]
        {
            (Wav(Tone(0.5f)), AudioFormat.Wav),
            (Sox.Tone(".ogg", 0.5f, 44100, 2, 441f), AudioFormat.Ogg),
            (Sox.WithId3Tag(Sox.Tone(".mp3", 0.5f, 44100, 2, 441f)), AudioFormat.Mp3),
        })
        {
            var result = device.LoadClip(bytes, "download");

            Assert.True(result.Succeeded, $"{format}: {result.Error}");
            Assert.Equal(format, result.Value.Format);
            // Encoded clips may come out a little long: MP3 codes whole frames of 1152 samples,
            // about 26 ms at 44.1 kHz.
            Assert.InRange(result.Value.Length, 0.5f, 0.6f);
        }
    }

    [RaylibAudioFact]
    public void UndecodableBytesGiveAFailedLoad()
    {
        // The RIFF and WAVE marks are intact, so the bytes are taken for a WAV and fail only in
        // decoding; the HTML below fails earlier, at recognising the format, and gets the other
        // message.
        byte[] damagedWav = [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. Enumerable.Repeat((byte)7, 64)];

        var damaged = device.LoadClip(damagedWav, "download");
        var notAudio = device.LoadClip("<html></html>"u8.ToArray(), "download");

        Assert.False(damaged.Succeeded);
        Assert.StartsWith("The Wav clip could not be decoded", damaged.Error);
        Assert.Equal("The clip is not WAV, Ogg Vorbis or MP3 audio.", notAudio.Error);
    }

    [RaylibAudioFact]
    public void MusicPlaysToItsEndAndStops()
    {
        var player = device.CreatePlayer(AudioGroup.Music, "_bgmPlayer");
        player.Clip = device.CreateClip(Tone(0.5f), "track");

        player.Play();
        Assert.True(player.IsPlaying);
        Assert.True(RunUntil(() => player.Position > 0f));
        Assert.True(RunUntil(() => !player.IsPlaying));
        // A finished player rewinds, so the position is 0 here and not the clip's 0.5 s.
        Assert.Equal(0f, player.Position);
    }

    [RaylibAudioFact]
    public void LoopingMusicWrapsInsteadOfEnding()
    {
        var player = device.CreatePlayer(AudioGroup.Music, "_bgmPlayer");
        player.Clip = device.CreateClip(Tone(0.3f), "snd/bgm");
        player.Loop = true;

        player.Play();
        float previous = 0f;
        // A wrap shows as a position lower than the frame before, such as 0.29 and then 0.01.
        // Reaching the end without a loop also drops it to 0, which is why IsPlaying is checked
        // afterwards.
        bool wrapped = RunUntil(() =>
        {
            bool back = player.Position < previous;
            previous = player.Position;
            return back;
        });

        Assert.True(wrapped);
        Assert.True(player.IsPlaying);
    }

    [RaylibAudioFact]
    public void SeekingAndPausingMoveAndHoldThePosition()
    {
        var player = device.CreatePlayer(AudioGroup.Music, "_audioSource");
        player.Clip = device.CreateClip(Tone(3f), "track");
        player.Play();
        Step(2);

        player.Position = 2f;
        // The new position reads back exactly before any update has run; after one it may move on,
        // but must not return to where the stream was.
        Assert.Equal(2f, player.Position);
        Step(1);
        Assert.InRange(player.Position, 2f, 2.5f);

        player.Pause();
        float held = player.Position;
        // Ten frames would add about 0.17 s if the position still counted while paused.
        Step(10);
        Assert.True(player.IsPaused);
        Assert.Equal(held, player.Position);

        player.UnPause();
        Assert.True(RunUntil(() => !player.IsPlaying));
    }

    [RaylibAudioFact]
    public void EffectsPlayWholeOnSoundsBesideOneShots()
    {
        var player = device.CreatePlayer(AudioGroup.Effects, "_sfxPlayer");
        var click = device.CreateClip(Tone(0.05f), "snd/button_click");
        var countdown = device.CreateClip(Tone(3f), "countdown");
        player.Clip = countdown;

        player.Play();
        // Leaves 0.1 s of the countdown, so its end comes soon after the ten one-shots, which
        // start with no update between them.
        player.Position = 2.9f;
        for (int i = 0; i < 10; i++)
        {
            player.PlayOneShot(click);
        }

        Assert.True(player.IsPlaying);
        Assert.Same(countdown, player.Clip);
        Assert.True(RunUntil(() => !player.IsPlaying));
    }

    [RaylibAudioFact]
    public void UnloadingAClipStopsItsPlayers()
    {
        var music = device.CreatePlayer(AudioGroup.Music, "_bgmPlayer");
        var effects = device.CreatePlayer(AudioGroup.Effects, "_sfxPlayer");
        var clip = device.CreateClip(Tone(1f), "track");
        music.Clip = clip;
        effects.Clip = clip;
        music.Play();
        effects.Play();
        effects.PlayOneShot(clip);
        Step(2);

        // The clip is in use three ways at this point: as music, as an effect and as a one-shot.
        // The steps after it make the device update once the clip is gone.
        clip.Dispose();
        Step(2);

        Assert.Null(music.Clip);
        Assert.Null(effects.Clip);
        Assert.False(music.IsPlaying);
        Assert.False(effects.IsPlaying);
    }

    [RaylibAudioFact]
    public void AClipOfTheSilentDeviceIsRefused()
    {
        var player = device.CreatePlayer(AudioGroup.Music, "_bgmPlayer");
        // The clip has the right interface but belongs to another device, so the assignment must
        // throw and leave the player's clip unset.
        var foreign = new SilentAudioDevice().CreateClip(Tone(0.1f), "elsewhere");

        Assert.Throws<ArgumentException>(() => player.Clip = foreign);
        Assert.Null(player.Clip);
    }

    private static PcmAudio Tone(float seconds) => new ToneClipBuilder(seconds).AddTone(0f, seconds, 441f).Build();

    private static byte[] Wav(PcmAudio pcm) => WavEncoder.Encode(pcm);

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            device.Update(FRAME);
            Thread.Sleep(2);
        }
    }

    // Frames are stepped with short sleeps so that the device thread consumes audio between them.
    private bool RunUntil(Func<bool> condition)
    {
        // Steps before it checks, so the condition sees only states that follow an update. Running
        // out of frames returns false, which fails the caller's assertion instead of hanging the
        // run.
        for (int i = 0; i < MAX_FRAMES; i++)
        {
            Step(1);
            if (condition())
            {
                return true;
            }
        }
        return false;
    }

    private sealed class RecordingLogger : ILogger
    {
        public List<string> Lines { get; } = [];

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// True for every level, so a caller that asks before logging still has its line recorded.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            => Lines.Add(formatter(state, exception));
    }
}
