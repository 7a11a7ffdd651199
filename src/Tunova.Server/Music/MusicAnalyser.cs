using Tunova.Audio;
using Tunova.Server.Charting;

namespace Tunova.Server.Music;

/// <summary>
/// Decodes an uploaded file block by block and charts it as it goes, so memory beyond the file's bytes is one
/// block of audio and the analysis' own values. Reports progress through the job; a file that cannot be played
/// gives a message for the player instead of charts.
/// </summary>
public static class MusicAnalyser
{
    public const double MAX_SECONDS = 20 * 60;

    public const string MESSAGE_NOT_AUDIO = "This file is not MP3, Ogg Vorbis or WAV audio.";
    public const string MESSAGE_BROKEN = "This file could not be decoded; it may be damaged.";
    public const string MESSAGE_NO_BEAT = "This file is silent or has no beat to make notes from.";
    public const string MESSAGE_TOO_LONG = "This file is longer than 20 minutes.";

    /// <summary>Share of the job's progress that decoding and analysing take; writing the files takes the rest.</summary>
    public const float ANALYSIS_SHARE = 0.9f;

    private const int BLOCK_SAMPLES = 32768;

    public sealed record Result(ChartedTrack? Track, AudioFormat Format, string? Message);

    public static Result Run(byte[] bytes, MusicJob job, ILogger logger)
    {
        job.State = MusicJobState.DECODING;
        var format = AudioFormatSniffer.Sniff(bytes);
        if (format == AudioFormat.Unknown) return new Result(null, format, MESSAGE_NOT_AUDIO);
        var opened = AudioStreamReader.Open(bytes);
        if (!opened.Succeeded)
        {
            logger.LogInformation("Upload {Job} does not open: {Error}", job.Id, opened.Error);
            return new Result(null, format, MESSAGE_BROKEN);
        }
        using var reader = opened.Value;
        var maxFrames = (long)(MAX_SECONDS * reader.SampleRate);
        if (reader.DeclaredFrameCount > maxFrames) return new Result(null, format, MESSAGE_TOO_LONG);

        job.State = MusicJobState.ANALYSING;
        var charter = new TrackCharter(reader.SampleRate, reader.Channels);
        var block = new float[BLOCK_SAMPLES - BLOCK_SAMPLES % reader.Channels];
        long frames = 0;
        try
        {
            int read;
            while ((read = reader.Read(block, 0, block.Length)) > 0)
            {
                frames += read / reader.Channels;
                if (frames > maxFrames) return new Result(null, format, MESSAGE_TOO_LONG);
                charter.Push(block.AsSpan(0, read));
                if (reader.DeclaredFrameCount > 0)
                    job.Progress = ANALYSIS_SHARE * (float)Math.Min(1.0, (double)frames / reader.DeclaredFrameCount);
            }
        }
        catch (InvalidDataException e)
        {
            logger.LogInformation("Upload {Job} breaks off: {Error}", job.Id, e.Message);
            return new Result(null, format, MESSAGE_BROKEN);
        }
        if (frames == 0) return new Result(null, format, MESSAGE_BROKEN);
        var track = charter.Finish();
        return track.Charts.Count < 3 ? new Result(null, format, MESSAGE_NO_BEAT) : new Result(track, format, null);
    }
}
