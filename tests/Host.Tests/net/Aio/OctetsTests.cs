using Aio;

namespace Host.Tests.net.Aio;

// The root namespace Utils of the host's utilities would otherwise hide the Aio toolkit's class of that name.
using Utils = global::Aio.Utils;

public class OctetsTests
{
    [Fact]
    public void Capacity_grows_in_powers_of_two_from_128()
    {
        var octets = new Octets();
        Assert.Equal(128, octets.Capacity);

        octets.Append(new byte[129]);
        Assert.Equal(256, octets.Capacity);

        octets.Reserve(5000);
        Assert.Equal((8192, 129), (octets.Capacity, octets.Count));
    }

    [Theory]
    [InlineData(128, 128)]
    [InlineData(8192, 8192)]
    public void EraseAndCompact_keeps_the_tail_and_shrinks_only_to_a_smaller_step(int reserveSize, int capacityAfter)
    {
        var octets = new Octets(8192).Append(Enumerable.Range(0, 150).Select(i => (byte)i).ToArray());

        octets.EraseAndCompact(100, reserveSize);

        Assert.Equal(capacityAfter, octets.Capacity);
        Assert.Equal(Enumerable.Range(100, 50).Select(i => (byte)i), octets.GetBytes());
    }

    [Fact]
    public void Wrapping_shares_the_array_until_the_buffer_grows()
    {
        var array = new byte[] { 1, 2, 3, 4 };
        var octets = Octets.Wrap(array, 2);

        octets.SetByte(0, 9);
        Assert.Equal(9, array[0]);

        octets.Append(new byte[10]);
        octets.SetByte(1, 7);
        Assert.Equal(2, array[1]);
        Assert.Equal(128, octets.Capacity);
    }

    [Fact]
    public void Insert_and_erase_move_the_tail()
    {
        var octets = new Octets([1, 2, 5]);

        octets.Insert(2, new byte[] { 9, 3, 4, 9 }, 1, 2);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, octets.GetBytes());

        octets.Insert(0, octets);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 1, 2, 3, 4, 5 }, octets.GetBytes());

        octets.Erase(1, 8);
        Assert.Equal(new byte[] { 1, 4, 5 }, octets.GetBytes());
    }

    public static TheoryData<Type, Action<Octets>> BadArguments => new()
    {
        { typeof(ArgumentNullException), o => o.Append((byte[])null!) },
        { typeof(ArgumentOutOfRangeException), o => o.Append(new byte[4], -1, 2) },
        { typeof(ArgumentOutOfRangeException), o => o.Replace(new byte[4], 0, -1) },
        { typeof(ArgumentException), o => o.Append(new byte[4], 3, 2) },
        { typeof(ArgumentOutOfRangeException), o => o.Insert(5, new byte[1]) },
        { typeof(ArgumentOutOfRangeException), o => o.Erase(0, 5) },
        { typeof(ArgumentException), o => o.Erase(3, 1) },
        { typeof(ArgumentOutOfRangeException), o => o.EraseAndCompact(5, 128) },
        { typeof(IndexOutOfRangeException), o => o.GetByte(128) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_fail_before_anything_changes(Type expected, Action<Octets> act)
    {
        var octets = new Octets([1, 2, 3, 4]);

        Assert.Throws(expected, () => act(octets));
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, octets.GetBytes());
    }

    [Theory]
    [InlineData("0101", "010101", -1)]
    [InlineData("ff", "01", 254)]
    [InlineData("0102", "0102", 0)]
    public void CompareTo_orders_by_count_then_unsigned_bytes(string a, string b, int expected)
    {
        var left = new Octets(Utils.HexStringToBytes(a));
        var right = new Octets(Utils.HexStringToBytes(b));

        Assert.Equal(expected, left.CompareTo(right));
        Assert.Equal(expected == 0, left.Equals(right));
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("05", 36)]
    [InlineData("0102", 994)]
    public void Hash_is_the_31_polynomial_over_unsigned_bytes(string hex, int expected)
    {
        Assert.Equal(expected, new Octets(Utils.HexStringToBytes(hex)).GetHashCode());
    }

    [Fact]
    public void Swap_exchanges_storage_and_count()
    {
        var a = new Octets([1]);
        var b = new Octets(new byte[300]);

        a.Swap(b);

        Assert.Equal((300, 512), (a.Count, a.Capacity));
        Assert.Equal(new byte[] { 1 }, b.GetBytes());
    }
}
