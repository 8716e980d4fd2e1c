using System.Numerics;

namespace com.framework.core;

/// <summary>
/// Process-wide map from an exact byte string to its path hash, shared by both hash variants. Entries are never removed.
/// The caller gives the path hash with the key (computed while encoding and folding it), and the hash picks the slot.
/// Keys are copied into large shared chunks, so an insert allocates nothing of its own; a slot holds the hash and one
/// packed reference (chunk, offset, length). Lookups take no lock: each slot's reference is written once, after the
/// key's bytes and the chunk list, and a grown table is published whole, so a reader sees either no entry or a
/// complete one. Inserts and growth hold the lock.
/// </summary>
internal sealed class PathHashCache
{
    private const int InitialSlots = 1024;
    private const int MaxPresizedEntries = 1 << 20;
    private const int ChunkSize = 1 << 16;
    private const int OffsetBits = 24;
    private const int LengthBits = 20;
    private const int MaxKeyLength = (1 << LengthBits) - 1;

    private readonly Lock _lock = new();
    private volatile Table _table;
    private volatile byte[][] _chunks = [];
    private int _chunkUsed = ChunkSize;
    private int _count;

    public PathHashCache(int expectedEntries = 0) => _table = new Table(SlotsFor(expectedEntries));

    public int Count => Volatile.Read(ref _count);

    /// <summary>Grows the table at once to hold <paramref name="entries"/> (as a manifest lists them) without growing on the way.</summary>
    public void EnsureCapacity(int entries)
    {
        lock (_lock)
        {
            int slots = SlotsFor(entries);
            if (slots > _table.Refs.Length)
                _table = Rehash(_table, slots);
        }
    }

    /// <summary>Answers <paramref name="hash"/>, the path hash of <paramref name="key"/>, recording the key on first sight.</summary>
    public uint GetOrAdd(ReadOnlySpan<byte> key, uint hash)
    {
        if (!Contains(_table, key, hash) && key.Length <= MaxKeyLength)
            Add(key, hash);
        return hash;
    }

    public bool Contains(ReadOnlySpan<byte> key) => Contains(_table, key, PathHash.Compute(key));

    private void Add(ReadOnlySpan<byte> key, uint hash)
    {
        lock (_lock)
        {
            Table table = _table;
            if (Contains(table, key, hash))
                return;
            if ((_count + 1) * 2 > table.Refs.Length)
                table = _table = Rehash(table, table.Refs.Length * 2);
            table.Publish(FreeSlot(table, hash), Store(key), hash);
            Volatile.Write(ref _count, _count + 1);
        }
    }

    /// <summary>Copies the key into the current chunk (a new one when it is full; a long key gets its own) and packs where it went.</summary>
    private long Store(ReadOnlySpan<byte> key)
    {
        if (_chunkUsed + key.Length > ChunkSize || key.Length > ChunkSize)
        {
            _chunks = [.. _chunks, new byte[Math.Max(ChunkSize, key.Length)]];
            _chunkUsed = 0;
        }
        int chunk = _chunks.Length - 1;
        key.CopyTo(_chunks[chunk].AsSpan(_chunkUsed));
        long reference = ((long)(chunk + 1) << (OffsetBits + LengthBits)) | ((long)_chunkUsed << LengthBits) | (long)key.Length;
        _chunkUsed += key.Length;
        return reference;
    }

    private bool Contains(Table table, ReadOnlySpan<byte> key, uint hash)
    {
        int mask = table.Refs.Length - 1;
        for (int i = table.SlotOf(hash); ; i = (i + 1) & mask)
        {
            long reference = Volatile.Read(ref table.Refs[i]);
            if (reference == 0)
                return false;
            if (table.Hashes[i] == hash && key.SequenceEqual(Key(reference)))
                return true;
        }
    }

    private ReadOnlySpan<byte> Key(long reference)
    {
        int chunk = (int)(reference >> (OffsetBits + LengthBits)) - 1;
        int offset = (int)(reference >> LengthBits) & ((1 << OffsetBits) - 1);
        int length = (int)(reference & MaxKeyLength);
        return _chunks[chunk].AsSpan(offset, length);
    }

    private static int FreeSlot(Table table, uint hash)
    {
        int mask = table.Refs.Length - 1;
        int i = table.SlotOf(hash);
        while (table.Refs[i] != 0)
            i = (i + 1) & mask;
        return i;
    }

    private static Table Rehash(Table table, int slots)
    {
        var grown = new Table(slots);
        for (int i = 0; i < table.Refs.Length; i++)
        {
            if (table.Refs[i] != 0)
                grown.Publish(FreeSlot(grown, table.Hashes[i]), table.Refs[i], table.Hashes[i]);
        }
        return grown;
    }

    /// <summary>A power of two at least twice the entries (the table stays at most half full), from the initial size up.</summary>
    private static int SlotsFor(int entries)
    {
        int wanted = Math.Clamp(entries, 0, MaxPresizedEntries) * 2;
        return (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(wanted, InitialSlots));
    }

    /// <summary>One generation of the slots. A slot's hash is written before its reference, and readers read the reference first.</summary>
    private sealed class Table(int size)
    {
        private readonly int _shift = 32 - BitOperations.Log2((uint)size);

        public readonly long[] Refs = new long[size];
        public readonly uint[] Hashes = new uint[size];

        /// <summary>The path hash's bits spread over the slots (Fibonacci hashing: the high bits of one multiply).</summary>
        public int SlotOf(uint hash) => (int)((hash * 0x9E3779B1u) >> _shift);

        public void Publish(int slot, long reference, uint hash)
        {
            Hashes[slot] = hash;
            Volatile.Write(ref Refs[slot], reference);
        }
    }
}
