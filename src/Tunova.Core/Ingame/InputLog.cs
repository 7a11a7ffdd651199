using System.Buffers.Binary;
using Tunova.Ingame.NoteSystem;

namespace Tunova.Ingame;

/// <summary>
/// The binary input log sent with a play's result, little-endian: a 32-bit zero, then per record the lane (1 byte),
/// 1 for a press or 0 for a release (1 byte) and the clock time (IEEE-754 single, 4 bytes), then zero bytes up to
/// 256 × 2^k bytes for the smallest k that holds them all.
/// </summary>
public static class InputLog
{
    public const int HEADER_SIZE = 4;
    public const int RECORD_SIZE = 6;
    public const int MIN_BUFFER_SIZE = 256;

    /// <summary>The whole buffer for <paramref name="inputInfos"/>, in log order.</summary>
    public static byte[] ToBytes(IReadOnlyList<IngameInputInfo> inputInfos)
    {
        var used = HEADER_SIZE + RECORD_SIZE * inputInfos.Count;
        var size = MIN_BUFFER_SIZE;
        while (size < used) size *= 2;

        var buffer = new byte[size];
        var offset = HEADER_SIZE;
        foreach (var info in inputInfos)
        {
            buffer[offset] = (byte)info.Lane;
            buffer[offset + 1] = info.IsDown ? (byte)1 : (byte)0;
            BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(offset + 2), info.Time);
            offset += RECORD_SIZE;
        }
        return buffer;
    }

    /// <summary>Recovers the records of a log whose record count is not known; see <see cref="TryRead(ReadOnlySpan{byte}, int?, out IReadOnlyList{IngameInputInfo})"/>.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out IReadOnlyList<IngameInputInfo> records) =>
        TryRead(bytes, null, out records);

    /// <summary>
    /// Recovers the records of a log. The buffer does not say how many records it holds, and a release in lane 0
    /// at clock 0.0 is six zero bytes like the padding, so without <paramref name="count"/> the records are those up
    /// to the last one that is not all zero (all-zero records between them are kept); a trailing all-zero record is
    /// read as padding. With <paramref name="count"/> exactly that many records are read and the rest must be zero.
    /// Returns false for a log that the writer cannot have produced: shorter than its header, a header that is not
    /// zero, a lane outside 0..3, a press byte other than 0 or 1, a time that is not finite, non-zero bytes after the
    /// records, or more records asked for than it holds.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, int? count, out IReadOnlyList<IngameInputInfo> records)
    {
        records = [];
        if (bytes.Length < HEADER_SIZE || BinaryPrimitives.ReadInt32LittleEndian(bytes) != 0) return false;

        var body = bytes[HEADER_SIZE..];
        int n;
        if (count is { } given)
        {
            if (given < 0 || given > body.Length / RECORD_SIZE) return false;
            n = given;
        }
        else
        {
            var lastNonZero = body.LastIndexOfAnyExcept((byte)0);
            n = lastNonZero < 0 ? 0 : lastNonZero / RECORD_SIZE + 1;
            if (n > body.Length / RECORD_SIZE) return false;
        }
        if (body[(n * RECORD_SIZE)..].ContainsAnyExcept((byte)0)) return false;

        var list = new List<IngameInputInfo>(n);
        for (var i = 0; i < n; i++)
        {
            var record = body.Slice(i * RECORD_SIZE, RECORD_SIZE);
            var lane = record[0];
            var press = record[1];
            var time = BinaryPrimitives.ReadSingleLittleEndian(record[2..]);
            if (lane >= NoteInfo.LANE_COUNT || press > 1 || !float.IsFinite(time)) return false;
            list.Add(new IngameInputInfo(lane, press == 1, time));
        }
        records = list;
        return true;
    }
}
