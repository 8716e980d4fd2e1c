namespace Aio;

/// <summary>
/// A growable byte buffer: storage whose length is the capacity, and the count of bytes in use from its start.
/// Capacities step in powers of two from 128; the wrap operations adopt a caller's array without copying
/// until the buffer next grows.
/// </summary>
public class Octets : IComparable<Octets>
{
    public const int DefaultSize = 128;

    public Octets()
        : this(DefaultSize)
    {
    }

    public Octets(int size)
    {
        ByteArray = new byte[Utils.Roundup(size, DefaultSize)];
    }

    public Octets(byte[] array)
        : this(array, 0, CheckNotNull(array).Length)
    {
    }

    public Octets(Octets other)
        : this(CheckNotNull(other).ByteArray, 0, other.Count)
    {
    }

    public Octets(byte[] array, int pos, int size)
    {
        CheckRange(array, pos, size);
        ByteArray = new byte[Utils.Roundup(size, DefaultSize)];
        System.Buffer.BlockCopy(array, pos, ByteArray, 0, size);
        Count = size;
    }

    public Octets(Octets other, int pos, int size)
        : this(CheckNotNull(other).ByteArray, pos, size)
    {
    }

    /// <summary>Wraps the array without copying; <see cref="Count"/> becomes length.</summary>
    public Octets(byte[] array, int length)
    {
        ByteArray = [];
        WrapBytes(array, length);
    }

    public byte[] ByteArray { get; private set; }

    public int Count { get; private set; }

    public int Capacity => ByteArray.Length;

    /// <summary>Free room after the bytes in use.</summary>
    public int Remaining => Capacity - Count;

    public static Octets Wrap(byte[] array) => new(array, CheckNotNull(array).Length);

    public static Octets Wrap(byte[] array, int length) => new(array, length);

    public Octets WrapBytes(byte[] array, int length)
    {
        CheckNotNull(array);
        if (length < 0 || length > array.Length)
            throw new ArgumentOutOfRangeException(nameof(length));
        ByteArray = array;
        Count = length;
        return this;
    }

    public Octets Reserve(int size)
    {
        if (ByteArray.Length >= size && ByteArray.Length > 0)
            return this;
        var storage = new byte[Utils.Roundup(size, DefaultSize)];
        System.Buffer.BlockCopy(ByteArray, 0, storage, 0, Count);
        ByteArray = storage;
        return this;
    }

    public Octets Replace(byte[] data, int pos, int size)
    {
        CheckRange(data, pos, size);
        Reserve(size);
        System.Buffer.BlockCopy(data, pos, ByteArray, 0, size);
        Count = size;
        return this;
    }

    public Octets Replace(byte[] data) => Replace(data, 0, CheckNotNull(data).Length);

    public Octets Replace(Octets data) => Replace(CheckNotNull(data).ByteArray, 0, data.Count);

    public Octets Replace(Octets data, int pos, int size) => Replace(CheckNotNull(data).ByteArray, pos, size);

    public Octets Append(byte b)
    {
        Reserve(Count + 1);
        ByteArray[Count++] = b;
        return this;
    }

    public Octets Append(byte[] data, int pos, int size)
    {
        CheckRange(data, pos, size);
        Reserve(Count + size);
        System.Buffer.BlockCopy(data, pos, ByteArray, Count, size);
        Count += size;
        return this;
    }

    public Octets Append(byte[] data) => Append(data, 0, CheckNotNull(data).Length);

    public Octets Append(Octets data) => Append(CheckNotNull(data).ByteArray, 0, data.Count);

    public Octets Append(Octets data, int pos, int size) => Append(CheckNotNull(data).ByteArray, pos, size);

    public Octets Insert(int from, byte[] data, int pos, int size)
    {
        CheckRange(data, pos, size);
        if (from < 0 || from > Count)
            throw new ArgumentOutOfRangeException(nameof(from));
        if (ReferenceEquals(data, ByteArray))
        {
            // The tail is about to move under the source; take the source bytes aside first.
            data = data.AsSpan(pos, size).ToArray();
            pos = 0;
        }
        Reserve(Count + size);
        System.Buffer.BlockCopy(ByteArray, from, ByteArray, from + size, Count - from);
        System.Buffer.BlockCopy(data, pos, ByteArray, from, size);
        Count += size;
        return this;
    }

    public Octets Insert(int from, Octets data, int pos, int size) => Insert(from, CheckNotNull(data).ByteArray, pos, size);

    public Octets Insert(int from, byte[] data) => Insert(from, data, 0, CheckNotNull(data).Length);

    public Octets Insert(int from, Octets data) => Insert(from, CheckNotNull(data).ByteArray, 0, data.Count);

    public Octets Erase(int from, int to)
    {
        if (from < 0 || to < 0 || from > Count || to > Count)
            throw new ArgumentOutOfRangeException();
        if (from > to)
            throw new ArgumentException();
        System.Buffer.BlockCopy(ByteArray, to, ByteArray, from, Count - to);
        Count -= to - from;
        return this;
    }

    /// <summary>Removes the first position bytes and gives storage back when the rest fits a smaller step of reserveSize.</summary>
    public Octets EraseAndCompact(int position, int reserveSize)
    {
        if (position < 0 || position > Count)
            throw new ArgumentOutOfRangeException(nameof(position));
        var remaining = Count - position;
        var capacity = Utils.Roundup(remaining, reserveSize);
        if (capacity < Capacity)
        {
            var storage = new byte[capacity];
            System.Buffer.BlockCopy(ByteArray, position, storage, 0, remaining);
            ByteArray = storage;
        }
        else
        {
            System.Buffer.BlockCopy(ByteArray, position, ByteArray, 0, remaining);
        }
        Count = remaining;
        return this;
    }

    public Octets Resize(int size)
    {
        if (size < 0)
            throw new ArgumentOutOfRangeException(nameof(size));
        Reserve(size);
        Count = size;
        return this;
    }

    public Octets Clear()
    {
        Count = 0;
        return this;
    }

    public Octets Reset() => ResetWithSize(DefaultSize);

    public Octets ResetWithSize(int reserveSize) => Count >= 1 ? EraseAndCompact(Count, reserveSize) : this;

    public Octets Swap(Octets other)
    {
        CheckNotNull(other);
        (ByteArray, other.ByteArray) = (other.ByteArray, ByteArray);
        (Count, other.Count) = (other.Count, Count);
        return this;
    }

    public byte GetByte(int pos) => ByteArray[pos];

    public void SetByte(int pos, byte b) => ByteArray[pos] = b;

    public byte[] GetBytes() => ByteArray.AsSpan(0, Count).ToArray();

    public int CompareTo(Octets? other)
    {
        if (other is null)
            return 1;
        if (Count != other.Count)
            return Count - other.Count;
        for (var i = 0; i < Count; i++)
        {
            if (ByteArray[i] != other.ByteArray[i])
                return ByteArray[i] - other.ByteArray[i];
        }
        return 0;
    }

    public override bool Equals(object? obj) => obj is Octets other && CompareTo(other) == 0;

    public override int GetHashCode()
    {
        var hash = 1;
        for (var i = 0; i < Count; i++)
            hash = unchecked(hash * 31 + ByteArray[i]);
        return hash;
    }

    public string ToHexString() => Utils.BytesToHexString(GetBytes());

    private static T CheckNotNull<T>(T? value)
        where T : class => value ?? throw new ArgumentNullException();

    private static void CheckRange(byte[]? array, int pos, int size)
    {
        CheckNotNull(array);
        if (pos < 0 || size < 0)
            throw new ArgumentOutOfRangeException();
        if ((long)pos + size > array!.Length)
            throw new ArgumentException();
    }
}
