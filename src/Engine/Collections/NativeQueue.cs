using System.Collections.Concurrent;

namespace Engine;

/// <summary>A first-in first-out queue of unmanaged values that jobs may fill from several threads at once.</summary>
public sealed class NativeQueue<T> : IDisposable where T : unmanaged
{
    private ConcurrentQueue<T>? items = new();

    public bool IsCreated => items is not null;

    public int Count => Items.Count;

    public void Enqueue(T value) => Items.Enqueue(value);

    public T Dequeue() => Items.TryDequeue(out var value) ? value : throw new InvalidOperationException("the queue is empty");

    public bool TryDequeue(out T value) => Items.TryDequeue(out value);

    public T Peek() => Items.TryPeek(out var value) ? value : throw new InvalidOperationException("the queue is empty");

    public void Clear() => Items.Clear();

    public T[] ToArray() => Items.ToArray();

    public ParallelWriter AsParallelWriter() => new(Items);

    public void Dispose() => items = null;

    private ConcurrentQueue<T> Items
    {
        get
        {
            ObjectDisposedException.ThrowIf(items is null, this);
            return items;
        }
    }

    public readonly struct ParallelWriter
    {
        private readonly ConcurrentQueue<T> items;

        internal ParallelWriter(ConcurrentQueue<T> items) => this.items = items;

        public void Enqueue(T value) => items.Enqueue(value);
    }
}
