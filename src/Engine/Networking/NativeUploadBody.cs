namespace Engine.Networking;

/// <summary>
/// The native block behind an upload. When the handler owns it, it is freed once the handler is disposed and no
/// transfer still reads it, so aborting and disposing a request mid-send never frees memory under a reader.
/// </summary>
internal sealed unsafe class NativeUploadBody
{
    private readonly object gate = new();
    private readonly NativeArray<byte> block;
    private readonly bool owned;
    private int readers;
    private bool released;

    public NativeUploadBody(NativeArray<byte> block, bool owned)
    {
        this.block = block;
        this.owned = owned;
    }

    public int Length => block.Length;

    public byte[] ToArray()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(released && owned, this);
            return block.ToArray();
        }
    }

    public Stream OpenRead()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(released && owned, this);
            if (block.Length == 0)
                return new MemoryStream(Array.Empty<byte>(), writable: false);
            readers++;
            fixed (byte* start = block.AsSpan())
                return new ReaderStream(this, start, block.Length);
        }
    }

    /// <summary>The handler lets go of the block; it is freed now, or when the last reader closes.</summary>
    public void Release()
    {
        lock (gate)
        {
            released = true;
            FreeWhenUnused();
        }
    }

    private void EndRead()
    {
        lock (gate)
        {
            readers--;
            FreeWhenUnused();
        }
    }

    private void FreeWhenUnused()
    {
        if (owned && released && readers == 0)
            block.Dispose();
    }

    // Native memory does not move, so the pointer taken under "fixed" stays valid until the block is freed.
    private sealed class ReaderStream : UnmanagedMemoryStream
    {
        private readonly NativeUploadBody body;
        private bool closed;

        public ReaderStream(NativeUploadBody body, byte* start, int length)
            : base(start, length)
        {
            this.body = body;
        }

        protected override void Dispose(bool disposing)
        {
            base.Dispose(disposing);
            if (closed)
                return;
            closed = true;
            body.EndRead();
        }
    }
}
