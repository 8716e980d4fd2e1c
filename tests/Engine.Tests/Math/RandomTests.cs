namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class RandomTests
{
    [Fact]
    public void A_saved_state_replays_the_same_values()
    {
        Random.InitState(3234);
        var saved = Random.state;
        var first = Enumerable.Range(0, 5).Select(_ => Random.value).ToArray();
        Random.state = saved;
        var again = Enumerable.Range(0, 5).Select(_ => Random.value).ToArray();

        Assert.Equal(first, again);
        Random.InitState(3234);
        Assert.Equal(first[0], Random.value);
    }

    [Fact]
    public void Ranges_keep_their_bounds()
    {
        Random.InitState(1);
        var ints = Enumerable.Range(0, 2000).Select(_ => Random.Range(0, 4)).ToArray();
        var floats = Enumerable.Range(0, 2000).Select(_ => Random.Range(-2f, 3f)).ToArray();
        var points = Enumerable.Range(0, 500).Select(_ => Random.insideUnitSphere).ToArray();

        Assert.Equal([0, 1, 2, 3], ints.Distinct().Order());
        Assert.All(floats, f => Assert.InRange(f, -2f, 3f));
        Assert.All(points, p => Assert.InRange(p.Length(), 0f, 1f));
        Assert.Equal(7, Random.Range(7, 7));
        Assert.All(Enumerable.Range(0, 100).Select(_ => Random.Range(5, 2)), i => Assert.InRange(i, 3, 5));
    }
}
