/*
 * Checks how MiddleSceneFog loads a level's mask, blends it in over a second and gives it back.
 * The constructor installs a module manager whose asset loader is MaskLoader, then activates a fog
 * on a plain material. A test calls SetLevel, runs frames until m_isRuntime drops, and looks at
 * the material and at the loader's lists. During a fade the new mask sits in _ControlTexBlend, and
 * at the end it moves to _ControlTex.
 */
using Engine;
using MavScript;
using TestSupport;

namespace Host.Tests.presentation.environment;

/// <summary>The fog's level masks: loads, the one-second cross-fade, its end, the pending callback and the handles.</summary>
[Collection(EngineCollection.Name)]
public sealed class FogMaskTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the manager from before
    /// the test installs its own, and Dispose can put it back.
    /// </summary>
    private readonly LaunchModuleManager? previousManager = LaunchModuleManager.Instance;
    private readonly EngineRun run = new();
    private readonly MaskLoader loader = new();
    private readonly Material material = new("Unlit/Color");
    private readonly MiddleSceneFog fog;

    public FogMaskTests()
    {
        // The loader has to be in place before any SetLevel call, since the fog gets its masks
        // through the asset manager.
        new LaunchModuleManager().Add<AssetManager>().InitAsset(loader);
        var holder = new SceneObject("fog");
        // The fog must not wake up before m_Fog points at its renderer, so the holder is activated
        // last.
        holder.SetActive(false);
        var renderer = holder.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        fog = holder.AddComponent<MiddleSceneFog>();
        fog.m_Fog = renderer;
        holder.SetActive(true);
    }

    public void Dispose() => LaunchModuleManager.Instance = previousManager;

    private Texture? ControlTex => material.GetTexture("_ControlTex");

    /// <summary>Frames of a quarter second until the fade is over.</summary>
    private void Fade() => Pump.Until(() => !fog.m_isRuntime, () => run.Frame(0.25), "the fade to end");

    [Fact]
    public void A_level_fades_in_over_a_second_and_then_shows_its_mask()
    {
        var calls = 0;
        fog.SetLevel(2, () => calls++);
        run.Frame(0.25);
        run.Frame(0.25);
        // Two frames of 0.25 seconds are half of the one-second fade, hence 0.5.
        var halfway = material.GetFloat("_Map1Map2Blend");

        Fade();

        Assert.Equal(0.5f, halfway, 3);
        Assert.Same(loader.Mask(2), ControlTex);
        // Once the mask has moved to _ControlTex, the blend returns to 0, ready for the next fade.
        Assert.Equal(0f, material.GetFloat("_Map1Map2Blend"));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Level_zero_fades_but_leaves_the_shown_mask_alone()
    {
        fog.SetLevel(0, null);

        Fade();

        // Level 0 gets as far as the blend slot but is not moved over at the end; _ControlTex is
        // null because nothing was shown before.
        Assert.Null(ControlTex);
        Assert.Same(loader.Mask(0), material.GetTexture("_ControlTexBlend"));
    }

    [Fact]
    public void Two_changes_without_callbacks_load_both_masks()
    {
        fog.SetLevel(1, null);
        // Called before a frame has run, so it replaces the first change; the mask of level 1 is
        // loaded all the same but never ends up shown.
        fog.SetLevel(2, null);

        Fade();

        Assert.Equal([MiddleSceneFog.MaskPath(1), MiddleSceneFog.MaskPath(2)], loader.Loaded);
        Assert.Same(loader.Mask(2), ControlTex);
    }

    [Fact]
    public void A_change_before_the_end_fades_in_the_new_mask_and_runs_only_the_new_callback()
    {
        var heard = new List<string>();
        fog.SetLevel(2, () => heard.Add("cb1"));
        run.Frame(0.25);

        // Only a quarter of the first fade has passed. The new level takes over and cb1 is
        // dropped, not postponed.
        fog.SetLevel(3, () => heard.Add("cb2"));
        Fade();

        Assert.Same(loader.Mask(3), ControlTex);
        Assert.Equal(["cb2"], heard);
    }

    [Fact]
    public void The_fog_gives_back_each_replaced_mask_and_the_last_when_destroyed()
    {
        fog.SetLevel(1, null);
        Fade();
        fog.SetLevel(2, null);
        Fade();
        // Copied now, because the loader's list keeps growing when the fog is destroyed below.
        var released = loader.Unloaded.ToArray();

        EngineObject.Destroy(fog.sceneObject);
        run.Frame();

        // Mask 1 went back when mask 2 replaced it; mask 2 is still shown and follows with the
        // destroy.
        Assert.Equal([MiddleSceneFog.MaskPath(1)], released.Select(loader.PathOf));
        Assert.Equal([MiddleSceneFog.MaskPath(1), MiddleSceneFog.MaskPath(2)], loader.Unloaded.Select(loader.PathOf));
    }

    [Fact]
    public void The_main_city_mode_shows_a_channel_of_the_mask()
    {
        fog.SetMainCityFog(3);

        // No frame has run, so the keyword and the channel are set directly, without a fade.
        Assert.True(material.IsKeywordEnabled("_MAINCITY"));
        Assert.Equal(3f, material.GetFloat("_ControlTexChannelIdx"));
    }

    /// <summary>Serves a distinct texture for every fog mask path, loaded at once, and notes loads and unloads.</summary>
    private sealed class MaskLoader : AssetLoaderBase
    {
        private readonly Dictionary<uint, (string Path, Texture2D Texture)> masks = new();

        public MaskLoader()
        {
            for (var level = 0; level < 5; level++)
            {
                var path = MiddleSceneFog.MaskPath(level);
                // Stored under the hash that the asset manager passes in, which is why Mask has to
                // convert its path with the same flag.
                masks[RuntimeUtility.ConvertToHash(path, true)] = (path, new Texture2D(4, 4) { name = "mask " + level });
            }
        }

        public List<string> Loaded { get; } = new();

        public List<uint> Unloaded { get; } = new();

        public Texture2D Mask(int level) => masks[RuntimeUtility.ConvertToHash(MiddleSceneFog.MaskPath(level), true)].Texture;

        /// <summary>
        /// Throws for an unknown hash, which cannot come from Unloaded, as that list takes just
        /// hashes found in masks.
        /// </summary>
        public string PathOf(uint hash) => masks[hash].Path;

        public override void LoadResourceSync(uint assetHash, Type? type)
        {
            if (masks.TryGetValue(assetHash, out var mask))
                Loaded.Add(mask.Path);
        }

        public override void SetLoadRef(uint assetHash, int count, int guid)
        {
        }

        /// <summary>
        /// For an unknown hash the default tuple has a null texture, so the answer is null rather
        /// than an exception.
        /// </summary>
        public override EngineObject? GetAsset(uint assetHash) => masks.GetValueOrDefault(assetHash).Texture;

        public override void UnLoadAsset(uint assetHash)
        {
            if (masks.ContainsKey(assetHash))
                Unloaded.Add(assetHash);
        }
    }
}
