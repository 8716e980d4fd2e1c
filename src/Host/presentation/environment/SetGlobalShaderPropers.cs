using Engine;

/// <summary>The battle's indirect light, published as global shader values when enabled.</summary>
public class SetGlobalShaderPropers : Behaviour
{
    /// <summary>Ambient diffuse colour; no effect on lightmapped objects.</summary>
    public Color IndirectDiffuseColor = new(0.42f, 0.48f, 0.63f, 1f);
    public float IndirectDiffuseOffset;
    public Cubemap? IndirectSpecularCube;

    /// <summary>Makes up for rendering without HDR.</summary>
    public float IndirectSpecularOffset;

    /// <summary>Light intensity offset of battle character materials.</summary>
    public float LightIntensityOffset;

    /// <summary>Vertical shadow offset of battle characters.</summary>
    public float RoleShadowYOffset;

    protected override void OnEnable()
    {
        Shader.SetGlobalColor("_IndirectDiffuseColor01", IndirectDiffuseColor.linear);
        if (IndirectSpecularCube is not null)
            Shader.SetGlobalTexture("_IndirectSpecularCube", IndirectSpecularCube);
        Shader.SetGlobalFloat("_IndirectDiffuseOffset", IndirectDiffuseOffset);
        Shader.SetGlobalFloat("_IndirectSpecularOffset", IndirectSpecularOffset);
        Shader.SetGlobalFloat("_LightIntensityOffset", LightIntensityOffset);
        Shader.SetGlobalFloat("_RoleShadowYOffset", RoleShadowYOffset);
    }
}
