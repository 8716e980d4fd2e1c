using Engine;

/// <summary>
/// A scene's shadow settings: while enabled the pipeline's shadow distance and cascade count are its own, and it switches the
/// "ShadowCaster" pass of the materials it has collected.
/// </summary>
public class PipelineAssetSetting : Behaviour
{
    private const string ShadowCasterPass = "ShadowCaster";

    public float shadowDistance = 12f;
    public int shadowCascadeCount = 1;
    public float lastShadowDistance;
    public int lastShadowCascadeCount;
    public List<Transform> _shadowControlTrans = new();

    // The asset overridden at enable gets its values back at disable, even when another became active meanwhile.
    private RenderPipelineAsset? overridden;

    internal bool _shadowEnable = true;

    /// <summary>Created when the component wakes; until then switching changes only the flag.</summary>
    internal List<Material>? _materials;

    /// <summary>Remembers the flag and turns the shadow-caster pass of every collected material on or off accordingly.</summary>
    public void SetShadow(bool enable)
    {
        _shadowEnable = enable;
        if (_materials is null)
            return;
        foreach (var material in _materials)
            material.SetShaderPassEnabled(ShadowCasterPass, enable);
    }

    public void SwitchShadow() => SetShadow(!_shadowEnable);

    /// <summary>Applies the shadow flag after a change in the tools; never called in play.</summary>
    public void Validate() => SetShadow(_shadowEnable);

    protected override void Awake() => _materials = new List<Material>();

    protected override void OnEnable()
    {
        var asset = RenderPipeline.activeAsset;
        overridden = asset;
        lastShadowDistance = asset.shadowDistance;
        lastShadowCascadeCount = asset.shadowCascadeCount;
        asset.shadowDistance = shadowDistance;
        asset.shadowCascadeCount = shadowCascadeCount;
        CollectMaterials();
    }

    protected override void OnDisable()
    {
        if (overridden is null)
            return;
        overridden.shadowDistance = lastShadowDistance;
        overridden.shadowCascadeCount = lastShadowCascadeCount;
        overridden = null;
    }

    /// <summary>The shared material of every renderer below the listed transforms, inactive ones included, each once.</summary>
    private void CollectMaterials()
    {
        if (_materials is null)
            return;
        foreach (var root in _shadowControlTrans)
        {
            if (!root.IsAlive())
                continue;
            foreach (var renderer in root.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                if (renderer.sharedMaterial is { } material && !_materials.Contains(material))
                    _materials.Add(material);
            }
        }
    }
}
