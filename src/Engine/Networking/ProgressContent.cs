using System.Net;

namespace Engine.Networking;

/// <summary>Sends another content as it is, counting the bytes that went out; the inner content goes with it.</summary>
public sealed class ProgressContent : HttpContent
{
    private readonly HttpContent inner;
    private readonly Action<long> onSent;

    public ProgressContent(HttpContent inner, Action<long> onSent)
    {
        this.inner = inner;
        this.onSent = onSent;
        foreach (var (name, values) in inner.Headers)
            Headers.TryAddWithoutValidation(name, values);
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        await using var counted = new CountingStream(stream, onSent);
        await inner.CopyToAsync(counted, cancellationToken);
    }

    /// <summary>Sends a stream as the body; the stream is closed with the content.</summary>
    public ProgressContent(Stream source, Action<long> onSent)
        : this(new StreamContent(source), onSent)
    {
    }

    protected override bool TryComputeLength(out long length)
    {
        length = inner.Headers.ContentLength ?? -1;
        return length >= 0;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            inner.Dispose();
        base.Dispose(disposing);
    }

    /// <summary>Writes through to the request stream and reports the running total; never closes what it wraps.</summary>
    private sealed class CountingStream : Stream
    {
        private readonly Stream target;
        private readonly Action<long> onSent;
        private long sent;

        public CountingStream(Stream target, Action<long> onSent)
        {
            this.target = target;
            this.onSent = onSent;
        }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => sent;
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            target.Write(buffer);
            Count(buffer.Length);
        }

        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            await target.WriteAsync(buffer, cancellationToken);
            Count(buffer.Length);
        }

        public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        public override void Flush() => target.Flush();

        public override Task FlushAsync(CancellationToken cancellationToken) => target.FlushAsync(cancellationToken);

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        private void Count(int bytes)
        {
            sent += bytes;
            onSent(sent);
        }
    }
}
