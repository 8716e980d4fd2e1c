namespace Engine.Tests;

public sealed class NativeArrayTests
{
    [Fact]
    public void A_native_array_holds_a_copy_until_disposed()
    {
        var array = new NativeArray<byte>([1, 2, 3]);
        Assert.True(array.IsCreated);
        Assert.Equal(3, array.Length);
        array[1] = 9;
        Assert.Equal([1, 9, 3], array.ToArray());
        array.Dispose();
        Assert.False(array.IsCreated);
        Assert.Throws<ObjectDisposedException>(() => array.AsSpan());
        array.Dispose();
    }

    [Fact]
    public void An_empty_array_allocates_nothing()
    {
        using var array = new NativeArray<byte>(0);
        Assert.False(array.IsCreated);
        Assert.Equal(0, array.AsSpan().Length);
    }
}
