using Tunova.Audio;
using Tunova.Server.Charting;

namespace Tunova.Server.Music;

/// <summary>
/// Decodes an uploaded file block by block from its stream and charts it as it goes. The decoded audio held at once
/// is one block of <see cref="BLOCK_SAMPLES"/> samples whatever the headers say, the file is read a block at a time,
/// and the analysis holds a few seconds at its own fixed rate, so the service's memory per worker stays that, however
/// long the file. Reports
/// its state and progress as it goes; a file that cannot be played gives a message for the player instead of charts.
/// </summary>
public static class MusicAnalyser
{
    public const double MAX_SECONDS = 20 * 60;

    public const string MESSAGE_NOT_AUDIO = "This file is not MP3, Ogg Vorbis or WAV audio.";
    public const string MESSAGE_BROKEN = "This file could not be decoded; it may be damaged.";
    public const string MESSAGE_NO_BEAT = "This file has no beat to play to.";
    public const string MESSAGE_TOO_LONG = "This file is longer than 20 minutes.";
    /// <summary>The seconds are <see cref="TrackCharter.MIN_SECONDS"/>.</summary>
    public const string MESSAGE_TOO_SHORT = "This file is too short to make a track from (at least 10 seconds).";

    /// <summary>Share of the job's progress that decoding and analysing take; writing the files takes the rest.</summary>
    public const float ANALYSIS_SHARE = 0.9f;

    /// <summary>Interleaved samples decoded at once: 0.19 s of 44.1 kHz stereo, 21 ms at the highest rate and channels.</summary>
    public const int BLOCK_SAMPLES = 32768;

    /// <summary>How much audio the file may hold, and what the player is told past it.</summary>
    public sealed record Allowance(double Seconds, string Message)
    {
        public static readonly Allowance Whole = new(MAX_SECONDS, MESSAGE_TOO_LONG);
    }

    /// <param name="Seconds">Seconds of audio decoded: what the file cost the service.</param>
    public sealed record Result(ChartedTrack? Track, AudioFormat Format, string? Message, double Seconds);

    /// <summary>Runs on the caller's thread; <paramref name="report"/> gets each state and the progress (0 to <see cref="ANALYSIS_SHARE"/>).</summary>
    /// <param name="file">A readable, seekable stream at the file's start; it stays the caller's.</param>
    public static Result Run(Stream file, Allowance allowance, Action<string, float> report, ILogger logger, string jobId)
    {
        report(MusicJobState.DECODING, 0);
        // The charting mixes to mono: a decoder that can do it on the way saves that much of its work.
        var opened = AudioStreamReader.Open(file, preferMono: true);
        if (!opened.Succeeded)
        {
            logger.LogInformation("Upload {Job} does not open: {Error}", jobId, opened.Error);
            var sniffed = Sniff(file);
            return new Result(null, sniffed, opened.IsHeaderRefused ? opened.Error : sniffed == AudioFormat.Unknown ? MESSAGE_NOT_AUDIO : MESSAGE_BROKEN, 0);
        }
        var format = opened.Value.Format;
        using var reader = opened.Value;
        var maxSeconds = Math.Min(MAX_SECONDS, allowance.Seconds);
        var maxFrames = (long)(maxSeconds * reader.SampleRate);
        if (reader.DeclaredFrameCount > maxFrames) return new Result(null, format, allowance.Seconds < MAX_SECONDS ? allowance.Message : MESSAGE_TOO_LONG, 0);
        if (reader.DeclaredFrameCount > 0 && reader.DeclaredFrameCount < TrackCharter.MIN_SECONDS * (long)reader.SampleRate)
            return new Result(null, format, MESSAGE_TOO_SHORT, 0);

        report(MusicJobState.ANALYSING, 0);
        var charter = new TrackCharter(reader.SampleRate, reader.Channels);
        var block = new float[BLOCK_SAMPLES - BLOCK_SAMPLES % reader.Channels];
        long frames = 0;
        double Seconds() => frames / (double)reader.SampleRate;
        try
        {
            int read;
            while ((read = reader.Read(block, 0, block.Length)) > 0)
            {
                frames += read / reader.Channels;
                if (frames > maxFrames) return new Result(null, format, allowance.Seconds < MAX_SECONDS ? allowance.Message : MESSAGE_TOO_LONG, Seconds());
                charter.Push(block.AsSpan(0, read));
                if (reader.DeclaredFrameCount > 0)
                    report(MusicJobState.ANALYSING, ANALYSIS_SHARE * (float)Math.Min(1.0, (double)frames / reader.DeclaredFrameCount));
            }
        }
        catch (InvalidDataException e)
        {
            logger.LogInformation("Upload {Job} breaks off: {Error}", jobId, e.Message);
            return new Result(null, format, MESSAGE_BROKEN, Seconds());
        }
        if (frames == 0) return new Result(null, format, MESSAGE_BROKEN, 0);
        if (Seconds() < TrackCharter.MIN_SECONDS) return new Result(null, format, MESSAGE_TOO_SHORT, Seconds());
        var track = charter.Finish();
        logger.LogInformation("Upload {Job}: {Seconds:0.0} s, {Onsets} onsets, {Charts} charts", jobId, Seconds(), track.Onsets.Count, track.Charts.Count);
        return track.Charts.Count < 3 ? new Result(null, format, MESSAGE_NO_BEAT, Seconds()) : new Result(track, format, null, Seconds());
    }

    /// <summary>The container the stream's first bytes name; the stream is put back where it was.</summary>
    private static AudioFormat Sniff(Stream file)
    {
        file.Seek(0, SeekOrigin.Begin);
        var head = new byte[16];
        var length = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        file.Seek(0, SeekOrigin.Begin);
        return AudioFormatSniffer.Sniff(head.AsSpan(0, length));
    }
}
