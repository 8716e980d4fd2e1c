public interface IMessageQueue<T>
{
    void Enqueue(T o);

    void Swap();

    void SwapRef();

    T? Dequeue();

    bool TryDequeue(out T? msg);

    bool Empty();

    bool TryPeek(out T? msg);

    int Count { get; }
}
