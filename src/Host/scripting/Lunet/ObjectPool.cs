namespace Lunet;

/// <summary>
/// The host objects that the scripts hold as userdata, by id. A reference object maps to one id while its
/// userdata lives; value types get a fresh id (and userdata) each time they are pushed.
/// </summary>
internal sealed class ObjectPool
{
    private object?[] slots = new object?[256];
    private int[] freeIds = new int[64];
    private int freeCount;
    private int nextId = 1;
    private readonly Dictionary<object, int> idsByObject = new(ReferenceEqualityComparer.Instance);

    public int Count { get; private set; }

    public int Add(object value)
    {
        var id = freeCount > 0 ? freeIds[--freeCount] : nextId++;
        if (id >= slots.Length)
            Array.Resize(ref slots, slots.Length * 2);
        slots[id] = value;
        Count++;
        if (!value.GetType().IsValueType)
            idsByObject[value] = id;
        return id;
    }

    public bool TryGetId(object value, out int id) => idsByObject.TryGetValue(value, out id);

    public object? Get(int id) => (uint)id < (uint)slots.Length ? slots[id] : null;

    public void Free(int id)
    {
        if ((uint)id >= (uint)slots.Length || slots[id] is not { } value)
            return;
        slots[id] = null;
        Count--;
        // The object may have a newer id already (its old userdata was waiting for finalization).
        if (idsByObject.TryGetValue(value, out var current) && current == id)
            idsByObject.Remove(value);
        if (freeCount == freeIds.Length)
            Array.Resize(ref freeIds, freeIds.Length * 2);
        freeIds[freeCount++] = id;
    }

    public void Clear()
    {
        Array.Clear(slots);
        idsByObject.Clear();
        freeCount = 0;
        nextId = 1;
        Count = 0;
    }
}
