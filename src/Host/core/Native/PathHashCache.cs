using System.Buffers.Binary;
using System.Numerics;

namespace com.framework.core;

/// <summary>
/// Process-wide map from an exact byte string to its path hash, shared by both hash variants. Entries are never removed.
/// Lookups take no lock: the table is open-addressed, each slot is written once from empty to a finished entry, and a
/// grown table is published whole, so a reader sees either no entry or a complete one. Inserts and growth hold the lock.
/// An entry is one array, the key's bytes followed by the hash (4 bytes); each slot's mix sits beside it, so probes and growth
/// touch no entry but the one that matches.
/// </summary>
internal sealed class PathHashCache
{
    private const int InitialSlots = 1024;
    private const int TrailerLength = 4;
    private const ulong WordMultiplier = 0x517CC1B727220A95;

    private readonly Lock _lock = new();
    private volatile Table _table = new(InitialSlots);
    private int _count;

    public int Count => Volatile.Read(ref _count);

    public uint GetOrAdd(ReadOnlySpan<byte> key)
    {
        ulong mix = Mix(key);
        byte[]? found = Find(_table, key, mix);
        return found is not null ? HashOf(found) : Add(key, mix);
    }

    public bool Contains(ReadOnlySpan<byte> key) => Find(_table, key, Mix(key)) is not null;

    private uint Add(ReadOnlySpan<byte> key, ulong mix)
    {
        // Hashing outside the lock: the value is a pure function of the key, so a race only computes it twice.
        uint hash = PathHash.Compute(key);
        byte[] entry = NewEntry(key, hash);
        lock (_lock)
        {
            Table table = _table;
            byte[]? raced = Find(table, key, mix);
            if (raced is not null)
                return HashOf(raced);
            if ((_count + 1) * 2 > table.Entries.Length)
                table = _table = Grow(table);
            table.Publish(FreeSlot(table, mix), entry, mix);
            Volatile.Write(ref _count, _count + 1);
        }
        return hash;
    }

    private static byte[]? Find(Table table, ReadOnlySpan<byte> key, ulong mix)
    {
        int mask = table.Entries.Length - 1;
        for (int i = (int)mix & mask; ; i = (i + 1) & mask)
        {
            byte[]? entry = Volatile.Read(ref table.Entries[i]);
            if (entry is null)
                return null;
            if (table.Mixes[i] == mix && entry.Length - TrailerLength == key.Length && key.SequenceEqual(entry.AsSpan(0, key.Length)))
                return entry;
        }
    }

    private static int FreeSlot(Table table, ulong mix)
    {
        int mask = table.Entries.Length - 1;
        int i = (int)mix & mask;
        while (table.Entries[i] is not null)
            i = (i + 1) & mask;
        return i;
    }

    private static Table Grow(Table table)
    {
        var grown = new Table(table.Entries.Length * 2);
        for (int i = 0; i < table.Entries.Length; i++)
        {
            byte[]? entry = table.Entries[i];
            if (entry is not null)
                grown.Publish(FreeSlot(grown, table.Mixes[i]), entry, table.Mixes[i]);
        }
        return grown;
    }

    private static byte[] NewEntry(ReadOnlySpan<byte> key, uint hash)
    {
        var entry = GC.AllocateUninitializedArray<byte>(key.Length + TrailerLength);
        key.CopyTo(entry);
        BinaryPrimitives.WriteUInt32LittleEndian(entry.AsSpan(key.Length), hash);
        return entry;
    }

    private static uint HashOf(byte[] entry) => BinaryPrimitives.ReadUInt32LittleEndian(entry.AsSpan(entry.Length - 4));

    /// <summary>A quick whole-key mix (eight bytes a step) that spreads the slots; unrelated to the path hash itself.</summary>
    private static ulong Mix(ReadOnlySpan<byte> key)
    {
        ulong h = (ulong)key.Length * WordMultiplier;
        int i = 0;
        for (; i + 8 <= key.Length; i += 8)
            h = (BitOperations.RotateLeft(h, 5) ^ BinaryPrimitives.ReadUInt64LittleEndian(key[i..])) * WordMultiplier;
        ulong tail = 0;
        for (int shift = 0; i < key.Length; i++, shift += 8)
            tail |= (ulong)key[i] << shift;
        h = (BitOperations.RotateLeft(h, 5) ^ tail) * WordMultiplier;
        h = (h ^ (h >> 33)) * 0xFF51AFD7ED558CCD;
        return h ^ (h >> 33);
    }

    /// <summary>One generation of the slots. A slot's mix is written before its entry, and readers read the entry first.</summary>
    private sealed class Table(int size)
    {
        public readonly byte[]?[] Entries = new byte[]?[size];
        public readonly ulong[] Mixes = new ulong[size];

        public void Publish(int slot, byte[] entry, ulong mix)
        {
            Mixes[slot] = mix;
            Volatile.Write(ref Entries[slot], entry);
        }
    }
}
