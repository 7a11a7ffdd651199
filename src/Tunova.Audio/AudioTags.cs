/*
 * Sniffs the container, then finds the title with a small ID3v2 parser for MP3 or with NVorbis for
 * Ogg. The parser walks the tag's frames in order until it meets TIT2, padding or a frame that
 * does not fit. Exceptions from either path, except running out of memory, end in ReadTitle as
 * null.
 */
using System.Buffers.Binary;
using System.Text;
using NVorbis;

namespace Tunova.Audio;

/// <summary>Reads a clip's title from its tags: an ID3v2 "TIT2" frame of MP3 audio or the Vorbis comment "TITLE".</summary>
public static class AudioTags
{
    /// <summary>The title, or null when the bytes carry none that can be read. Never throws for bad bytes.</summary>
    public static string? ReadTitle(byte[] bytes)
    {
        try
        {
            return AudioFormatSniffer.Sniff(bytes) switch
            {
                AudioFormat.Mp3 => Id3Title(bytes),
                AudioFormat.Ogg => VorbisTitle(bytes),
                _ => null,
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    private static string? VorbisTitle(byte[] bytes)
    {
        using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
        return reader.Tags.Title is { Length: > 0 } title ? title : null;
    }

    private static string? Id3Title(byte[] bytes)
    {
        // MP3 audio can also be recognised by a bare frame header, in which case there is no tag
        // to read.
        if (bytes.Length < 10 || !bytes.AsSpan(0, 3).SequenceEqual("ID3"u8)) return null;
        int version = bytes[3];
        if (version is not (3 or 4)) return null;
        // The size in the tag header leaves out the header's own 10 bytes. The minimum keeps a
        // truncated clip from being read past its end.
        var end = Math.Min(bytes.Length, 10 + SyncSafe(bytes.AsSpan(6, 4)));
        var position = 10;
        // A zero byte where a frame id should start marks the padding after the last frame.
        while (position + 10 <= end && bytes[position] != 0)
        {
            // Version 4 stores frame sizes with 7 bits per byte, version 3 as a plain big-endian
            // number: the bytes 00 00 02 01 mean 257 in version 4 but 513 in version 3.
            var size = version == 4 ? SyncSafe(bytes.AsSpan(position + 4, 4)) : (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(position + 4, 4)), int.MaxValue);
            var body = position + 10;
            if (size < 1 || body + size > end) return null;
            if (bytes.AsSpan(position, 4).SequenceEqual("TIT2"u8)) return Text(bytes.AsSpan(body, size));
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
