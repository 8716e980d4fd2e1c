using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A growable list of unmanaged values outside the garbage-collected heap, alive until disposed. Jobs append through
/// <see cref="AsParallelWriter"/>, which reserves slots atomically within the capacity and never grows the list.
/// </summary>
public sealed unsafe class NativeList<T> : IDisposable where T : unmanaged
{
    private T* buffer;
    private int length;
    private int capacityValue;
    private bool disposed;

    public NativeList(int initialCapacity = 8)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(initialCapacity);
        Allocate(Math.Max(1, initialCapacity));
    }

    ~NativeList() => Free();

    public int Length
    {
        get => Volatile.Read(ref length);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value > Capacity)
                Capacity = value;
            if (value > length)
                new Span<T>(buffer + length, value - length).Clear();
            length = value;
        }
    }

    public int Capacity
    {
        get => capacityValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, length);
            Resize(Math.Max(1, value));
        }
    }

    public bool IsCreated => !disposed;

    public T this[int index]
    {
        get => AsSpan()[index];
        set => AsSpan()[index] = value;
    }

    public Span<T> AsSpan()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return new Span<T>(buffer, Length);
    }

    public void Add(T value)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (length == capacityValue)
            Resize(capacityValue * 2);
        buffer[length++] = value;
    }

    public void AddRange(ReadOnlySpan<T> values)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (length + values.Length > capacityValue)
            Resize(Math.Max(capacityValue * 2, length + values.Length));
        values.CopyTo(new Span<T>(buffer + length, values.Length));
        length += values.Length;
    }

    public void RemoveAtSwapBack(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)length, nameof(index));
        buffer[index] = buffer[length - 1];
        length--;
    }

    public void Clear() => length = 0;

    public T[] ToArray() => AsSpan().ToArray();

    /// <summary>A writer jobs share: each append takes the next free slot; appending past the capacity throws.</summary>
    public ParallelWriter AsParallelWriter()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return new ParallelWriter(this);
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Allocate(int capacity)
    {
        buffer = (T*)NativeMemory.Alloc((nuint)capacity, (nuint)sizeof(T));
        capacityValue = capacity;
    }

    private void Resize(int capacity)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        buffer = (T*)NativeMemory.Realloc(buffer, (nuint)capacity * (nuint)sizeof(T));
        capacityValue = capacity;
    }

    private void Free()
    {
        if (disposed)
            return;
        disposed = true;
        NativeMemory.Free(buffer);
        buffer = null;
        length = 0;
    }

    public readonly struct ParallelWriter
    {
        private readonly NativeList<T> list;

        internal ParallelWriter(NativeList<T> list) => this.list = list;

        public void AddNoResize(T value)
        {
            var slot = Interlocked.Increment(ref list.length) - 1;
            if (slot >= list.capacityValue)
            {
                Interlocked.Decrement(ref list.length);
                throw new InvalidOperationException($"the list is full: its capacity is {list.capacityValue}");
            }

            list.buffer[slot] = value;
        }
    }
}
