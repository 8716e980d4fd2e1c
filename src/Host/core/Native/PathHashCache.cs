namespace com.framework.core;

/// <summary>
/// Process-wide map from an exact byte string to its path hash, shared by both hash variants.
/// Entries are never removed; every lookup and insert holds the one lock.
/// </summary>
internal sealed class PathHashCache
{
    private readonly Lock _lock = new();
    private readonly Dictionary<byte[], uint> _hashes;
    private readonly Dictionary<byte[], uint>.AlternateLookup<ReadOnlySpan<byte>> _bySpan;

    public PathHashCache()
    {
        _hashes = new Dictionary<byte[], uint>(ByteStringComparer.Instance);
        _bySpan = _hashes.GetAlternateLookup<ReadOnlySpan<byte>>();
    }

    public int Count
    {
        get
        {
            lock (_lock)
                return _hashes.Count;
        }
    }

    public uint GetOrAdd(ReadOnlySpan<byte> key)
    {
        lock (_lock)
        {
            if (_bySpan.TryGetValue(key, out uint cached))
                return cached;
        }

        // Hashing outside the lock: the value is a pure function of the key, so a race only computes it twice.
        uint hash = PathHash.Compute(key);
        lock (_lock)
            _bySpan.TryAdd(key, hash);
        return hash;
    }

    public bool Contains(ReadOnlySpan<byte> key)
    {
        lock (_lock)
            return _bySpan.ContainsKey(key);
    }
}
