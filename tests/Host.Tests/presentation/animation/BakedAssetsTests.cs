/*
 * Checks two parts of the animation baking. For the saved dictionary, the tests call the before-
 * and after-serialize hooks by hand in the order a save and a load would, then compare the
 * dictionary with its two lists. For the mesh cache, they run a sequence of Get and Release calls
 * on one hash and watch which mesh comes back.
 */
using Engine;
using RenderTools.AnimInstance;
using TestSupport;

namespace Host.Tests.presentation.animation;

/// <summary>The saved dictionary of the baking records and the shared mesh cache.</summary>
[Collection(EngineCollection.Name)]
public sealed class BakedAssetsTests : IDisposable
{
    private readonly EngineRun world = new();
    private readonly LogCapture log = new();

    public void Dispose() => log.Dispose();

    [Theory]
    [InlineData(new[] { "a", "b", "c" }, new[] { 1, 2 }, 2, 1)]
    [InlineData(new[] { "a" }, new[] { 1, 2 }, 1, 1)]
    [InlineData(new[] { "a", "b" }, new[] { 1, 2 }, 2, 0)]
    public void A_loaded_dictionary_pairs_its_lists_up_to_the_shorter_one_with_one_warning(string[] keys, int[] values, int pairs, int warnings)
    {
        Log.SetLogSwitcher(false, true, true);
        var saved = new SerializedDictionary<string, int> { m_Keys = keys.ToList(), m_Values = values.ToList() };

        saved.OnAfterDeserialize();

        // Zip stops at the shorter list, as the load must: keys a, b, c with values 1, 2 give a=1
        // and b=2, and c is dropped.
        Assert.Equal(keys.Take(pairs).Zip(values).ToDictionary(pair => pair.First, pair => pair.Second), saved.dictionary);
        Assert.Equal(warnings, log.Lines.Count(line => line.Type == LogType.Warning));
    }

    [Fact]
    public void Baked_textures_save_as_lists_and_load_back_by_name()
    {
        var baker = DataAsset.CreateInstance<AnimBaker>();
        var texture = new Texture2D(2, 2);
        baker.AnimTex["_AnimTex"] = texture;
        baker.OnBeforeSerialize();
        var saved = $"{string.Join(",", baker.AnimTex.m_Keys)} {baker.AnimTex.m_Values.Count}";
        // Emptying the dictionary first means that the texture found below can have come from the
        // saved lists alone.
        baker.AnimTex.Clear();
        baker.OnAfterDeserialize();

        Assert.Equal("_AnimTex 1", saved);
        Assert.Same(texture, baker.AnimTex["_AnimTex"]);
        Assert.Null(baker.AnimTex["_Missing"]);
    }

    [Fact]
    public void The_mesh_cache_shares_one_mesh_per_hash_until_its_last_user_releases_it()
    {
        var first = new Mesh();
        var bounds = new Bounds(System.Numerics.Vector3.Zero, System.Numerics.Vector3.One * 4);
        var hash = new UInt128(7, 9);

        var shared = (MeshCache.Get(hash, first, bounds), MeshCache.Get(hash, new Mesh(), default));
        MeshCache.Release(hash);
        // Users so far: two Gets make 2, the Release leaves 1, and this Get makes 2 again, so the
        // two Releases below bring it to 0.
        var afterOne = MeshCache.Get(hash, new Mesh(), default);
        MeshCache.Release(hash);
        MeshCache.Release(hash);
        var fresh = new Mesh();

        Assert.Equal((first, first), shared);
        Assert.Same(first, afterOne);
        Assert.Equal(bounds, first.bounds);
        Assert.Same(fresh, MeshCache.Get(hash, fresh, bounds));
        Assert.Null(MeshCache.Get(UInt128.Zero, fresh, bounds));
        // Pairs with the Get inside the assertion above; the cache is static and would otherwise
        // keep the entry after this test.
        MeshCache.Release(hash);
    }
}
