using Engine;

/// <summary>A scene's shadow settings: switches the "ShadowCaster" pass of the materials it has collected.</summary>
// Stand-in until scene presentation: the pipeline's shadow distance and cascade count are not taken over yet.
public class PipelineAssetSetting : Behaviour
{
    private const string ShadowCasterPass = "ShadowCaster";

    public List<Transform> _shadowControlTrans = new();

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

    protected override void Awake() => _materials = new List<Material>();

    protected override void OnEnable() => CollectMaterials();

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
