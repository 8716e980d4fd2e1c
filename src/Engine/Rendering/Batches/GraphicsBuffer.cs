using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A block of per-instance data the batch draw group reads: a constant buffer of 16-byte elements or a raw one of 4-byte
/// elements. The engine keeps its bytes and reads them when the frame's draws are recorded.
/// </summary>
public sealed class GraphicsBuffer : IDisposable
{
    [Flags]
    public enum Target
    {
        Raw = 32,
        Constant = 64,
    }

    private readonly byte[] bytes;
    private static int nextHandle;

    public GraphicsBuffer(Target target, int count, int stride)
    {
        if (count <= 0 || stride <= 0 || stride % 4 != 0)
            throw new ArgumentOutOfRangeException(nameof(count), $"a graphics buffer needs a positive count and a stride of whole floats, not {count} x {stride}");
        this.target = target;
        this.count = count;
        this.stride = stride;
        bytes = new byte[checked(count * stride)];
        bufferHandle = new GraphicsBufferHandle(Interlocked.Increment(ref nextHandle));
    }

    public Target target { get; }

    public int count { get; }

    public int stride { get; }

    public GraphicsBufferHandle bufferHandle { get; }

    public bool IsValid() => !disposed;

    private bool disposed;

    /// <summary>Copies every element of <paramref name="data"/> to the start of the buffer.</summary>
    public void SetData<T>(T[] data) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(data);
        SetData(data, 0, 0, data.Length);
    }

    /// <summary>Copies <paramref name="elements"/> items from <paramref name="dataStart"/> to the item slot <paramref name="bufferStart"/> (counted in items of T).</summary>
    public void SetData<T>(T[] data, int dataStart, int bufferStart, int elements) where T : unmanaged
    {
        ArgumentNullException.ThrowIfNull(data);
        ObjectDisposedException.ThrowIf(disposed, this);
        var source = MemoryMarshal.AsBytes(data.AsSpan(dataStart, elements));
        var offset = checked(bufferStart * Marshal.SizeOf<T>());
        if (offset + source.Length > bytes.Length)
            throw new ArgumentOutOfRangeException(nameof(elements), $"{source.Length} bytes at {offset} do not fit a buffer of {bytes.Length}");
        source.CopyTo(bytes.AsSpan(offset));
    }

    public void Release() => Dispose();

    public void Dispose() => disposed = true;

    internal ReadOnlySpan<byte> data => bytes;
}
