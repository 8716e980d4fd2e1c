namespace MavScript;

/// <summary>A stack of recycled records. A record pushed twice would be handed out twice: push each record once.</summary>
public class AssetDataPool<T> where T : AssetPoolDataBase, new()
{
    public Stack<T> objectPool = new();

    /// <summary>The most recently pushed record, or a new one when none is kept.</summary>
    public T Pop() => objectPool.Count > 0 ? objectPool.Pop() : new T();

    public void Push(T? obj)
    {
        if (obj is null)
            return;
        obj.Release();
        objectPool.Push(obj);
    }

    /// <summary>Makes records until at least <paramref name="reserveNum"/> are kept.</summary>
    public void Reserve(int reserveNum)
    {
        while (objectPool.Count < reserveNum)
            objectPool.Push(new T());
    }

    public void Clear() => objectPool.Clear();
}
