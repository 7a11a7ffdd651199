using System.Buffers;
using System.IO.Pipelines;
using System.Text;
using Microsoft.AspNetCore.Connections;

namespace Tunova.Server.Http;

/// <summary>
/// The server refuses some requests before any endpoint sees them (a NUL in the path, a broken request line) and
/// answers those with an empty body. This connection layer recognises such a refusal as it is written, and gives it the
/// JSON "message" that every other refusal of the service carries. Everything else passes through unchanged.
/// </summary>
public static class JsonRejections
{
    public const string MESSAGE = "The request could not be read.";

    private static readonly byte[] EMPTY_LENGTH = "\r\nContent-Length: 0\r\n"u8.ToArray();
    private static readonly byte[] CLOSE = "\r\nConnection: close\r\n"u8.ToArray();
    private static readonly byte[] REFUSAL_START = "HTTP/1.1 4"u8.ToArray();
    private static readonly byte[] HEAD_END = "\r\n\r\n"u8.ToArray();
    private static readonly byte[] BODY = Encoding.UTF8.GetBytes($"{{\"message\":\"{MESSAGE}\"}}");
    private static readonly byte[] JSON_LENGTH = Encoding.ASCII.GetBytes($"\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {BODY.Length}\r\n");

    public static ConnectionDelegate Wrap(ConnectionDelegate next) => context =>
    {
        context.Transport = new Pipe(context.Transport);
        return next(context);
    };

    /// <summary>The response head rewritten with a JSON body when <paramref name="written"/> is exactly an empty-bodied refusal that closes the connection; else null.</summary>
    public static byte[]? Rewrite(ReadOnlySpan<byte> written)
    {
        if (!written.StartsWith(REFUSAL_START) || !written.EndsWith(HEAD_END) || written.IndexOf(HEAD_END) != written.Length - HEAD_END.Length
            || written.IndexOf(CLOSE) < 0)
            return null;
        var at = written.IndexOf(EMPTY_LENGTH);
        if (at < 0) return null;
        return [.. written[..at], .. JSON_LENGTH, .. written[(at + EMPTY_LENGTH.Length)..], .. BODY];
    }

    private sealed class Pipe(IDuplexPipe inner) : IDuplexPipe
    {
        public PipeReader Input => inner.Input;

        public PipeWriter Output { get; } = new Writer(inner.Output);
    }

    /// <summary>Collects what is written up to each flush, so that a refusal's head can be recognised whole.</summary>
    private sealed class Writer(PipeWriter inner) : PipeWriter
    {
        private readonly ArrayBufferWriter<byte> pending = new();

        public override bool CanGetUnflushedBytes => inner.CanGetUnflushedBytes;

        public override long UnflushedBytes => inner.UnflushedBytes + pending.WrittenCount;

        public override void Advance(int bytes) => pending.Advance(bytes);

        public override Memory<byte> GetMemory(int sizeHint = 0) => pending.GetMemory(sizeHint);

        public override Span<byte> GetSpan(int sizeHint = 0) => pending.GetSpan(sizeHint);

        public override void CancelPendingFlush() => inner.CancelPendingFlush();

        public override void Complete(Exception? exception = null)
        {
            Pass();
            inner.Complete(exception);
        }

        public override async ValueTask CompleteAsync(Exception? exception = null)
        {
            Pass();
            await inner.FlushAsync();
            await inner.CompleteAsync(exception);
        }

        public override ValueTask<FlushResult> FlushAsync(CancellationToken cancellationToken = default)
        {
            Pass();
            return inner.FlushAsync(cancellationToken);
        }

        private void Pass()
        {
            if (pending.WrittenCount == 0) return;
            inner.Write(Rewrite(pending.WrittenSpan) ?? pending.WrittenSpan);
            pending.Clear();
        }
    }
}
