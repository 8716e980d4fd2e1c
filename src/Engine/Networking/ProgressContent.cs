using System.Net;

namespace Engine.Networking;

/// <summary>Streams a body and reports how many bytes went out, so upload progress can be polled.</summary>
internal sealed class ProgressContent : HttpContent
{
    private readonly Stream source;
    private readonly Action<long> onSent;

    public ProgressContent(Stream source, Action<long> onSent)
    {
        this.source = source;
        this.onSent = onSent;
    }

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        await SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        var buffer = new byte[16 * 1024];
        long sent = 0;
        source.Position = 0;
        int read;
        while ((read = await source.ReadAsync(buffer, cancellationToken)) > 0)
        {
            await stream.WriteAsync(buffer.AsMemory(0, read), cancellationToken);
            sent += read;
            onSent(sent);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = source.Length;
        return true;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
            source.Dispose();
        base.Dispose(disposing);
    }
}
