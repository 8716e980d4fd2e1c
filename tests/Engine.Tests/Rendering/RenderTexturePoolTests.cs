namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class RenderTexturePoolTests
{
    private readonly EngineRun world = new();

    [Fact]
    public void A_returned_temporary_is_lent_again_and_destroyed_after_three_unused_frames()
    {
        var descriptor = new RenderTextureDescriptor(480, 270, RenderTextureFormat.ARGB32, 24);
        var first = RenderTexture.GetTemporary(descriptor);
        var second = RenderTexture.GetTemporary(descriptor);
        RenderTexture.ReleaseTemporary(first);
        var third = RenderTexture.GetTemporary(descriptor);
        var thirdCreated = third.IsCreated();
        RenderTexture.ReleaseTemporary(second);
        RenderTexture.ReleaseTemporary(third);

        world.Frame();
        world.Frame();
        var aliveAfterTwoUnusedFrames = second.IsAlive();
        world.Frame();

        Assert.NotSame(first, second);
        Assert.Same(first, third);
        Assert.True(thirdCreated);
        Assert.True(aliveAfterTwoUnusedFrames);
        Assert.False(second.IsAlive());
        Assert.False(third.IsAlive());
    }

    [Fact]
    public void Only_an_equal_descriptor_reuses_and_a_second_release_changes_nothing()
    {
        var small = RenderTexture.GetTemporary(256, 256, 16);
        RenderTexture.ReleaseTemporary(small);
        RenderTexture.ReleaseTemporary(small);

        var other = RenderTexture.GetTemporary(256, 256, 0);
        var again = RenderTexture.GetTemporary(256, 256, 16);
        var fresh = RenderTexture.GetTemporary(256, 256, 16);

        Assert.NotSame(small, other);
        Assert.Same(small, again);
        Assert.NotSame(small, fresh);
        Assert.True(again.isTemporary);
    }

    [Theory]
    [InlineData(0, 10, 0)]
    [InlineData(10, 10, 8)]
    public void A_descriptor_no_texture_can_have_is_refused(int width, int height, int depth)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => RenderTexture.GetTemporary(width, height, depth));
    }
}
