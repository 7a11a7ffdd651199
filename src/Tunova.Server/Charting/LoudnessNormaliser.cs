namespace Tunova.Server.Charting;

/// <summary>
/// Brings a mono signal to one loudness as it streams, so that a piece mastered quietly, turned down 60 dB or kept at
/// 8 bits is analysed as its original would be. The level is the loudest 50 ms block within two seconds either side;
/// the gain rises towards it at a bounded pace, so it never moves fast enough to look like a sound starting. Holds those
/// two seconds ahead and hands the samples on that much later, every one of them, in order.
/// </summary>
public sealed class LoudnessNormaliser
{
    /// <summary>The root mean square the loudest block is brought to.</summary>
    public const float TARGET = 0.25f;

    /// <summary>The most the signal is raised: 80 dB, past the quietest music a file can hold.</summary>
    public const float MAX_GAIN = 10_000f;

    private const double BLOCK_SECONDS = 0.05;
    private const double REACH_SECONDS = 2.0;

    /// <summary>Decibels per second the gain may rise: a block's step is then a few hundredths of a decibel a frame.</summary>
    private const double RISE_DB_PER_SECOND = 12;

    /// <summary>
    /// Decibels per second it may fall: faster, since a falling gain never looks like a sound starting, so that after
    /// a silence it is down to the music's level within the seconds looked ahead.
    /// </summary>
    private const double FALL_DB_PER_SECOND = 60;

    private readonly int block;
    private readonly int reachBlocks;
    private readonly float rise;
    private readonly float fall;
    private readonly float[] held;
    private readonly float[] blockLevels;
    private readonly float[] output;

    /// <summary>Blocks completed so far (the last possibly partial only at the end).</summary>
    private long blocks;

    private int filling;
    private long nextEmit;
    private float gain = float.NaN;
    private bool finished;

    public LoudnessNormaliser(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        block = Math.Max(1, (int)(sampleRate * BLOCK_SECONDS));
        reachBlocks = (int)Math.Ceiling(REACH_SECONDS / BLOCK_SECONDS);
        rise = (float)Math.Pow(10, RISE_DB_PER_SECOND * BLOCK_SECONDS / 20);
        fall = (float)Math.Pow(10, FALL_DB_PER_SECOND * BLOCK_SECONDS / 20);
        held = new float[(reachBlocks + 1) * block];
        blockLevels = new float[2 * reachBlocks + 1];
        output = new float[block];
    }

    /// <summary>Feeds samples; <paramref name="emit"/> gets the normalised samples they release, a block at a time.</summary>
    public void Push(ReadOnlySpan<float> samples, SampleSink emit)
    {
        if (finished)
        {
            throw new InvalidOperationException("The normaliser has finished.");
        }

        while (samples.Length > 0)
        {
            var take = Math.Min(samples.Length, block - filling);
            samples[..take].CopyTo(held.AsSpan(Slot(blocks) * block + filling));
            filling += take;
            samples = samples[take..];
            if (filling == block)
            {
                CloseBlock(block);
                if (blocks > reachBlocks)
                {
                    Emit(block, emit);
                }
            }
        }
    }

    /// <summary>Releases the samples still held, with the level of what was there.</summary>
    public void Finish(SampleSink emit)
    {
        if (finished)
        {
            return;
        }

        finished = true;
        var lastLength = filling;
        if (filling > 0)
        {
            CloseBlock(filling);
        }

        while (nextEmit < blocks)
        {
            Emit(nextEmit == blocks - 1 && lastLength > 0 ? lastLength : block, emit);
        }
    }

    /// <summary>Where block b's samples sit in the held ring.</summary>
    private int Slot(long b) => (int)(b % (reachBlocks + 1));

    private void CloseBlock(int length)
    {
        var sum = 0.0;
        foreach (var sample in held.AsSpan(Slot(blocks) * block, length))
        {
            sum += sample * sample;
        }

        blockLevels[(int)(blocks % blockLevels.Length)] = (float)Math.Sqrt(sum / length);
        blocks++;
        filling = 0;
    }

    /// <summary>Hands on the oldest block held, at the gain its neighbourhood asks for.</summary>
    private void Emit(int length, SampleSink emit)
    {
        var b = nextEmit++;
        var level = 0f;
        for (var other = Math.Max(0, b - reachBlocks); other < Math.Min(blocks, b + reachBlocks + 1); other++)
        {
            level = Math.Max(level, blockLevels[(int)(other % blockLevels.Length)]);
        }

        var wanted = level <= 0 ? MAX_GAIN : Math.Min(MAX_GAIN, TARGET / level);
        var start = float.IsNaN(gain) ? wanted : gain;
        var end = Math.Clamp(wanted, start / fall, start * rise);
        var samples = held.AsSpan(Slot(b) * block, length);
        for (var i = 0; i < length; i++)
        {
            output[i] = samples[i] * (start + (end - start) * (i + 1) / length);
        }

        gain = end;
        emit(output.AsSpan(0, length));
    }
}

/// <summary>Takes samples a stage hands on; the span is valid only during the call.</summary>
public delegate void SampleSink(ReadOnlySpan<float> samples);
