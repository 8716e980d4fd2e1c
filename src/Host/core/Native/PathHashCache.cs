using System.Numerics;

namespace com.framework.core;

/// <summary>
/// Process-wide map from an exact byte string to its path hash, shared by both hash variants. Entries are never removed.
/// The caller gives the path hash with the key (computed in the same pass that encodes and folds it), and the hash picks
/// the slot. Lookups take no lock: the table is open-addressed, each slot is written once from empty to a finished entry,
/// and a grown table is published whole, so a reader sees either no entry or a complete one. Inserts and growth hold the
/// lock. An entry is the key's bytes; each slot's hash sits beside it, so probes and growth touch no entry but the one
/// that matches.
/// </summary>
internal sealed class PathHashCache
{
    private const int InitialSlots = 1024;
    private const int MaxPresizedEntries = 1 << 20;

    private readonly Lock _lock = new();
    private volatile Table _table;
    private int _count;

    public PathHashCache(int expectedEntries = 0) => _table = new Table(SlotsFor(expectedEntries));

    public int Count => Volatile.Read(ref _count);

    /// <summary>Grows the table at once to hold <paramref name="entries"/> (as a manifest lists them) without growing on the way.</summary>
    public void EnsureCapacity(int entries)
    {
        lock (_lock)
        {
            int slots = SlotsFor(entries);
            if (slots > _table.Entries.Length)
                _table = Rehash(_table, slots);
        }
    }

    /// <summary>The hash recorded for <paramref name="key"/>; <paramref name="hash"/> is its path hash, recorded on first sight.</summary>
    public uint GetOrAdd(ReadOnlySpan<byte> key, uint hash)
    {
        return Find(_table, key, hash) is not null ? hash : Add(key, hash);
    }

    public bool Contains(ReadOnlySpan<byte> key) => Find(_table, key, PathHash.Compute(key)) is not null;

    private uint Add(ReadOnlySpan<byte> key, uint hash)
    {
        byte[] entry = key.ToArray();
        lock (_lock)
        {
            Table table = _table;
            if (Find(table, key, hash) is not null)
                return hash;
            if ((_count + 1) * 2 > table.Entries.Length)
                table = _table = Rehash(table, table.Entries.Length * 2);
            table.Publish(FreeSlot(table, hash), entry, hash);
            Volatile.Write(ref _count, _count + 1);
        }
        return hash;
    }

    private static byte[]? Find(Table table, ReadOnlySpan<byte> key, uint hash)
    {
        int mask = table.Entries.Length - 1;
        for (int i = table.SlotOf(hash); ; i = (i + 1) & mask)
        {
            byte[]? entry = Volatile.Read(ref table.Entries[i]);
            if (entry is null)
                return null;
            if (table.Hashes[i] == hash && key.SequenceEqual(entry))
                return entry;
        }
    }

    private static int FreeSlot(Table table, uint hash)
    {
        int mask = table.Entries.Length - 1;
        int i = table.SlotOf(hash);
        while (table.Entries[i] is not null)
            i = (i + 1) & mask;
        return i;
    }

    private static Table Rehash(Table table, int slots)
    {
        var grown = new Table(slots);
        for (int i = 0; i < table.Entries.Length; i++)
        {
            byte[]? entry = table.Entries[i];
            if (entry is not null)
                grown.Publish(FreeSlot(grown, table.Hashes[i]), entry, table.Hashes[i]);
        }
        return grown;
    }

    /// <summary>A power of two at least twice the entries (the table stays at most half full), from the initial size up.</summary>
    private static int SlotsFor(int entries)
    {
        int wanted = Math.Clamp(entries, 0, MaxPresizedEntries) * 2;
        return (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(wanted, InitialSlots));
    }

    /// <summary>One generation of the slots. A slot's hash is written before its entry, and readers read the entry first.</summary>
    private sealed class Table(int size)
    {
        private readonly int _shift = 32 - BitOperations.Log2((uint)size);

        public readonly byte[]?[] Entries = new byte[]?[size];
        public readonly uint[] Hashes = new uint[size];

        /// <summary>The path hash's bits spread over the slots (Fibonacci hashing: the high bits of one multiply).</summary>
        public int SlotOf(uint hash) => (int)((hash * 0x9E3779B1u) >> _shift);

        public void Publish(int slot, byte[] entry, uint hash)
        {
            Hashes[slot] = hash;
            Volatile.Write(ref Entries[slot], entry);
        }
    }
}
