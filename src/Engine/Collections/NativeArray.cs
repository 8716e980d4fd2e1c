using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A block of unmanaged values outside the garbage-collected heap, alive until disposed (or, failing that, finalised).
/// A length of 0 allocates nothing: such an array is not <see cref="IsCreated"/>.
/// </summary>
public sealed unsafe class NativeArray<T> : IDisposable where T : unmanaged
{
    private T* buffer;

    /// <summary>A zeroed block of <paramref name="length"/> values.</summary>
    public NativeArray(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        if (length > 0)
            buffer = (T*)NativeMemory.AllocZeroed((nuint)length, (nuint)sizeof(T));
    }

    public NativeArray(ReadOnlySpan<T> source)
        : this(source.Length)
    {
        source.CopyTo(AsSpan());
    }

    ~NativeArray() => Free();

    public int Length { get; private set; }

    public bool IsCreated => buffer != null;

    public T this[int index]
    {
        get => AsSpan()[index];
        set => AsSpan()[index] = value;
    }

    public Span<T> AsSpan()
    {
        ObjectDisposedException.ThrowIf(Length > 0 && buffer == null, this);
        return new Span<T>(buffer, Length);
    }

    public T[] ToArray() => AsSpan().ToArray();

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        if (buffer == null)
            return;
        NativeMemory.Free(buffer);
        buffer = null;
    }
}
