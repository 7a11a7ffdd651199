/*
 * Fixes the byte layout of a play's recorded touches and checks that writer and reader agree on
 * it. A log is four zero bytes, six bytes for each record, and zeros up to the buffer size.
 * Padding looks just like an all-zero record, so a reader without the record count stops after the
 * last record that is not all zero. Malformed logs give false and an empty list.
 */
using Tunova.Ingame;

namespace Tunova.Core.Tests.Ingame;

public class InputLogTests
{
    /// <summary>
    /// Times start at 0.25, so the last byte of a record, the top byte of its time, is not zero;
    /// the buffer size test relies on that. Lanes 1 and 3 are only released, which the reader
    /// accepts: it does not pair touches.
    /// </summary>
    private static IngameInputInfo[] Records(int count) =>
        Enumerable.Range(0, count).Select(i => new IngameInputInfo(i % 4, i % 2 == 0, 0.25f * (i + 1))).ToArray();

    /// <summary>
    /// 1.5 is 0x3FC00000 and -0.05 is 0xBD4CCCCD, both stored lowest byte first. Header and two
    /// records fill 4 + 2 × 6 = 16 bytes.
    /// </summary>
    [Fact]
    public void RecordIsLaneThenPressFlagThenLittleEndianSingle()
    {
        var bytes = InputLog.ToBytes([new IngameInputInfo(2, true, 1.5f), new IngameInputInfo(0, false, -0.05f)]);

        Assert.Equal(new byte[] { 0, 0, 0, 0, 0x02, 0x01, 0x00, 0x00, 0xC0, 0x3F, 0x00, 0x00, 0xCD, 0xCC, 0x4C, 0xBD }, bytes[..16]);
        Assert.All(bytes[16..], b => Assert.Equal(0, b));
    }

    /// <summary>
    /// 42 records need 4 + 252 = 256 bytes and just fit; one more needs 262 and doubles the buffer.
    /// </summary>
    [Theory]
    [InlineData(0, 256)]
    [InlineData(42, 256)]
    [InlineData(43, 512)]
    [InlineData(84, 512)]
    [InlineData(85, 1024)]
    [InlineData(2048, 16384)]
    public void BufferIsTheSmallestPowerOfTwoFrom256ThatHoldsTheRecords(int count, int size)
    {
        var bytes = InputLog.ToBytes(Records(count));

        Assert.Equal(size, bytes.Length);
        var used = 4 + 6 * count;
        Assert.All(bytes[used..], b => Assert.Equal(0, b));
        if (count > 0) Assert.NotEqual(0, bytes[used - 1]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(43)]
    [InlineData(500)]
    public void ReaderRecoversWhatTheWriterWrote(int count)
    {
        var records = Records(count);

        Assert.True(InputLog.TryRead(InputLog.ToBytes(records), out var read));
        Assert.Equal(records, read);
        Assert.True(InputLog.TryRead(InputLog.ToBytes(records), count, out var counted));
        Assert.Equal(records, counted);
    }

    /// <summary>
    /// The zero record in the middle is kept because a non-zero one follows it. The last one cannot
    /// be told from padding, so only the count of 4 brings it back.
    /// </summary>
    [Fact]
    public void AllZeroRecordBetweenOthersIsKeptButATrailingOneNeedsTheCount()
    {
        var zero = new IngameInputInfo(0, false, 0f);
        IngameInputInfo[] records = [new(0, true, -0.5f), zero, new(1, true, 0.5f), zero];
        var bytes = InputLog.ToBytes(records);

        Assert.True(InputLog.TryRead(bytes, out var read));
        Assert.Equal(records[..3], read);

        Assert.True(InputLog.TryRead(bytes, 4, out var counted));
        Assert.Equal(records, counted);
    }

    /// <summary>
    /// In order: no header, a short header, a non-zero header, lane 4, flag 2, NaN, infinity, and a
    /// stray byte in the padding. Then the counts: two records in 12 bytes where 16 are needed, a
    /// negative count, and data left beyond the one record announced.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], null)]
    [InlineData(new byte[] { 0, 0, 0 }, null)]
    [InlineData(new byte[] { 1, 0, 0, 0, 0, 0, 0, 0, 0, 0 }, null)]
    [InlineData(new byte[] { 0, 0, 0, 0, 4, 1, 0, 0, 0xC0, 0x3F }, null)]
    [InlineData(new byte[] { 0, 0, 0, 0, 1, 2, 0, 0, 0xC0, 0x3F }, null)]
    [InlineData(new byte[] { 0, 0, 0, 0, 1, 1, 0, 0, 0xC0, 0x7F }, null)]
    [InlineData(new byte[] { 0, 0, 0, 0, 1, 1, 0, 0, 0x80, 0x7F }, null)]
    [InlineData(new byte[] { 0, 0, 0, 0, 1, 1, 0, 0, 0xC0, 0x3F, 0, 7 }, null)]
    [InlineData(new byte[] { 0, 0, 0, 0, 1, 1, 0, 0, 0xC0, 0x3F, 0, 0 }, 2)]
    [InlineData(new byte[] { 0, 0, 0, 0, 1, 1, 0, 0, 0xC0, 0x3F, 0, 0 }, -1)]
    [InlineData(new byte[] { 0, 0, 0, 0, 1, 1, 0, 0, 0xC0, 0x3F, 2, 1, 0, 0, 0xC0, 0x3F }, 1)]
    public void LogTheWriterCannotHaveProducedIsRefused(byte[] bytes, int? count)
    {
        Assert.False(InputLog.TryRead(bytes, count, out var records));
        Assert.Empty(records);
    }

    [Fact]
    public void LogOfAPlayReplaysToTheSameResult()
    {
        var notes = new[] { PlayDriver.Tap(0, 1f), PlayDriver.Long(2, 1.5f, 1f), PlayDriver.Tap(3, 2f) };
        var play = new PlayDriver(notes);
        play.Frame(0f).Down(0, 1.02f).Down(2, 1.55f).Up(0, 1.6f).Down(3, 2.1f).Up(2, 2.4f).Up(3, 2.5f).Frame(4f);

        Assert.True(InputLog.TryRead(InputLog.ToBytes(play.Result.InputInfos), out var records));
        // Notes carry their status, so the replay needs fresh ones made from the same infos.
        var replay = new PlayDriver(notes.Select(n => new Tunova.Ingame.NoteSystem.Note(n.Info)));
        replay.Frame(0f);
        foreach (var r in records)
        {
            if (r.IsDown) replay.Down(r.Lane, r.Time);
            else replay.Up(r.Lane, r.Time);
        }
        replay.Frame(4f);

        Assert.Equal(play.Grades, replay.Grades);
        Assert.Equal(play.Result.TotalScore, replay.Result.TotalScore);
    }
}
