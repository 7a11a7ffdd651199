using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;

namespace Tunova.Web.Api;

/// <summary>
/// Sends one of the player's audio files for charting: a multipart form whose field "file" carries the file's bytes
/// under its own name, streamed from disk as the attempt goes. Sent once (a second upload would start a second job),
/// with the file downloads' time-out. The answer names the job to poll; a refusal's message is the request's
/// <see cref="WebApiRequest{TArgs,TResp}.RefusalMessage"/>.
/// </summary>
public sealed class WebApiMusicUpload : WebApiRequest<WebApiArgsHeader, WebApiMusicUpload.Response>
{
    public const string URI = "api/music";

    private long sent;
    private long total = -1;

    public WebApiMusicUpload(IRoutineRunner runner, Action<Response?>? callback, string path)
        : base(runner, WebApi.SignedArgs(URI), callback, WebApiHelper.FILE_TIMEOUT, 1)
    {
        Path = path;
    }

    /// <summary>The file sent.</summary>
    public string Path { get; }

    /// <summary>0 to 1 while the file's bytes go out; 0 before the first attempt opened the file.</summary>
    public float UploadProgress
    {
        get
        {
            var size = Interlocked.Read(ref total);
            return size > 0 ? Math.Min(1f, (float)Interlocked.Read(ref sent) / size) : 0;
        }
    }

    public override WebApiTransfer CreateWebRequest()
    {
        Interlocked.Exchange(ref sent, 0);
        var transfer = new WebApiTransfer("POST", Args.Url, keepBody: true);
        var file = new CountingFileContent(Path, this);
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        var form = new MultipartFormDataContent { { file, "file", System.IO.Path.GetFileName(Path) } };
        transfer.SetContent(form);
        return WebApiHelper.WithHeaders(transfer, Args);
    }

    public sealed class Response : WebApiJsonResponse
    {
        public string JobID { get; private set; } = "";

        protected override void Read(JsonNode json, WebApiTransfer request)
        {
            if (request.ResponseCode is < 200 or >= 300)
            {
                throw new System.Text.Json.JsonException($"the upload was not taken ({request.ResponseCode})");
            }
            JobID = json.RequiredText("job_id");
        }
    }

    // The file's bytes, read on the transfer's task as the client writes them, counting what went out.
    private sealed class CountingFileContent(string path, WebApiMusicUpload owner) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await using var file = File.OpenRead(path);
            Interlocked.Exchange(ref owner.total, file.Length);
            var chunk = new byte[81920];
            int count;
            while ((count = await file.ReadAsync(chunk)) > 0)
            {
                await stream.WriteAsync(chunk.AsMemory(0, count));
                Interlocked.Add(ref owner.sent, count);
            }
        }

        protected override bool TryComputeLength(out long length)
        {
            length = new FileInfo(path).Length;
            return true;
        }
    }
}
