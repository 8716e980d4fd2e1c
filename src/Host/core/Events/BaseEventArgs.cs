public abstract class BaseEventArgs : EventArgs
{
    public abstract int Id { get; }

    public abstract void Clear();
}
