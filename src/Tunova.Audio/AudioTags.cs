using System.Buffers.Binary;
using System.Text;
using NVorbis;

namespace Tunova.Audio;

/// <summary>Reads a clip's title from its tags: an ID3v2 "TIT2" frame of MP3 audio or the Vorbis comment "TITLE".</summary>
public static class AudioTags
{
    /// <summary>A title frame longer than this is no title.</summary>
    private const int MAX_TITLE_BYTES = 64 * 1024;

    /// <summary>The title, or null when the bytes carry none that can be read. Never throws for bad bytes.</summary>
    public static string? ReadTitle(byte[] bytes) => ReadTitle(new MemoryStream(bytes, writable: false));

    /// <summary>
    /// The title of the clip a readable, seekable stream starts, read from the tags alone (frames of other kinds are
    /// stepped over, so a tag's pictures are never held). Null when there is none; never throws for bad bytes.
    /// </summary>
    public static string? ReadTitle(Stream stream)
    {
        try
        {
            var head = new byte[10];
            var length = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            stream.Seek(-length, SeekOrigin.Current);
            return AudioFormatSniffer.Sniff(head.AsSpan(0, length)) switch
            {
                AudioFormat.Mp3 => Id3Title(stream),
                AudioFormat.Ogg => VorbisTitle(stream),
                _ => null,
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    private static string? VorbisTitle(Stream stream)
    {
        using var reader = new VorbisReader(stream, closeOnDispose: false);
        return reader.Tags.Title is { Length: > 0 } title ? title : null;
    }

    private static string? Id3Title(Stream stream)
    {
        var header = new byte[10];
        if (stream.ReadAtLeast(header, 10, throwOnEndOfStream: false) < 10 || !header.AsSpan(0, 3).SequenceEqual("ID3"u8)) return null;
        int version = header[3];
        if (version is not (3 or 4)) return null;
        var end = 10L + SyncSafe(header.AsSpan(6, 4));
        var position = 10L;
        var frame = new byte[10];
        while (position + 10 <= end && stream.ReadAtLeast(frame, 10, throwOnEndOfStream: false) == 10 && frame[0] != 0)
        {
            var size = version == 4 ? SyncSafe(frame.AsSpan(4, 4)) : (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(frame.AsSpan(4, 4)), int.MaxValue);
            var body = position + 10;
            if (size < 1 || body + size > end) return null;
            if (frame.AsSpan(0, 4).SequenceEqual("TIT2"u8))
            {
                if (size > MAX_TITLE_BYTES) return null;
                var text = new byte[size];
                return stream.ReadAtLeast(text, size, throwOnEndOfStream: false) == size ? Text(text) : null;
            }
            stream.Seek(size, SeekOrigin.Current);
            position = body + size;
        }
        return null;
    }

    /// <summary>
    /// The first byte names the encoding and the rest is the text. The caller has already refused
    /// sizes below 1, so that byte exists.
    /// </summary>
    private static string? Text(ReadOnlySpan<byte> frame)
    {
        var text = frame[1..];
        var decoded = frame[0] switch
        {
            // UTF-16 with a byte order mark.
            1 when text.Length >= 2 && text[0] == 0xFE => Encoding.BigEndianUnicode.GetString(text[2..]),
            1 when text.Length >= 2 && text[0] == 0xFF => Encoding.Unicode.GetString(text[2..]),
            1 => Encoding.Unicode.GetString(text),
            2 => Encoding.BigEndianUnicode.GetString(text),
            3 => Encoding.UTF8.GetString(text),
            _ => Encoding.Latin1.GetString(text),
        };
        // Terminating zeros are not part of the title, and a title made of nothing else counts as
        // none.
        decoded = decoded.TrimEnd('\0');
        return decoded.Length > 0 ? decoded : null;
    }

    private static int SyncSafe(ReadOnlySpan<byte> b) => (b[0] & 0x7F) << 21 | (b[1] & 0x7F) << 14 | (b[2] & 0x7F) << 7 | (b[3] & 0x7F);
}
