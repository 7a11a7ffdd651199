using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Tunova.Server.Demo.Music;
using Tunova.Server.Tests.Support;

namespace Tunova.Server.Tests.Music;

/// <summary>Audio fixtures made in code, and the upload form and job polling the game's client does.</summary>
internal static class Uploads
{
    public const int RATE = 44100;

    /// <summary>A click track at 120 beats a minute, louder on each bar's first beat, as a mono WAV file.</summary>
    public static byte[] ClickTrack(double seconds = 40)
    {
        var samples = new float[(int)(seconds * RATE)];
        const double period = 0.5;
        for (var beat = 0; beat * period < seconds - 0.1; beat++)
        {
            var start = (int)(beat * period * RATE);
            var loudness = beat % 4 == 0 ? 0.9f : 0.5f;
            for (var i = 0; i < RATE / 20 && start + i < samples.Length; i++)
                samples[start + i] = loudness * MathF.Sin(2 * MathF.PI * 1000 * i / RATE) * MathF.Exp(-i / (RATE * 0.01f));
        }
        return Wav(samples);
    }

    public static byte[] Wav(float[] samples)
    {
        using var stream = new MemoryStream();
        WavWriter.Write(stream, samples, RATE);
        return stream.ToArray();
    }

    /// <summary>The WAV file with the sample rate of its format chunk replaced.</summary>
    public static byte[] WavWithRate(byte[] wav, uint rate)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(24), rate);
        return wav;
    }

    /// <summary>The WAV file with the encoding of its format chunk replaced (6 A-law, 7 µ-law).</summary>
    public static byte[] WavWithEncoding(byte[] wav, ushort formatTag)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(20), formatTag);
        return wav;
    }

    /// <summary>The first page of an Ogg Opus file: its identification header, then bytes no decoder here reads.</summary>
    public static byte[] OpusFile()
    {
        byte[] packet = [.. "OpusHead"u8, 1, 2, 0x38, 1, 0x80, 0xBB, 0, 0, 0, 0, 0];
        byte[] page = [.. "OggS"u8, 0, 2, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, (byte)packet.Length];
        return [.. page, .. packet, .. new byte[4096]];
    }

    public static HttpRequestMessage Upload(byte[] bytes, string fileName, string? title = null)
    {
        var form = new MultipartFormDataContent();
        var file = new ByteArrayContent(bytes);
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(file, "file", fileName);
        if (title != null) form.Add(new StringContent(title), "title");
        return new HttpRequestMessage(HttpMethod.Post, "api/music") { Content = form };
    }

    /// <summary>Uploads and waits (a bounded while) for the job to end; answers its last status.</summary>
    public static async Task<JsonElement> UploadAndWaitAsync(ApiClient client, byte[] bytes, string fileName)
    {
        var created = await client.SendAsync(Upload(bytes, fileName));
        Assert.Equal(HttpStatusCode.Accepted, created.Status);
        return await WaitAsync(client, created.Json.GetProperty("job_id").GetString()!);
    }

    /// <summary>Polls the job until it ends, every answer a 200 with a known state; answers its last status.</summary>
    public static async Task<JsonElement> WaitAsync(ApiClient client, string jobId)
    {
        for (var attempt = 0; attempt < 600; attempt++)
        {
            var status = await client.GetAsync($"api/music/job/{jobId}");
            Assert.Equal(HttpStatusCode.OK, status.Status);
            var state = status.Json.GetProperty("state").GetString();
            Assert.Contains(state, new[] { "queued", "decoding", "analysing", "writing", "done", "failed" });
            if (state is "done" or "failed") return status.Json;
            await Task.Delay(100);
        }
        throw new TimeoutException("The upload's job did not end within a minute.");
    }
}
