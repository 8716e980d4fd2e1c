namespace Engine;

/// <summary>A shader by name and which of its passes draw. Every pass is enabled until switched off; pass names ignore case.</summary>
public sealed class Material : EngineObject
{
    private HashSet<string> disabledPasses = new(StringComparer.OrdinalIgnoreCase);

    public Material(string shaderName)
    {
        this.shaderName = shaderName ?? throw new ArgumentNullException(nameof(shaderName));
        name = shaderName;
    }

    /// <summary>A copy of <paramref name="source"/>'s shader and pass switches.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderName = source.shaderName;
        name = source.name;
        disabledPasses = new HashSet<string>(source.disabledPasses, StringComparer.OrdinalIgnoreCase);
    }

    public string shaderName { get; set; }

    /// <summary>Switches a pass such as "ShadowCaster" on or off.</summary>
    public void SetShaderPassEnabled(string passName, bool enabled)
    {
        ArgumentNullException.ThrowIfNull(passName);
        if (enabled)
            disabledPasses.Remove(passName);
        else
            disabledPasses.Add(passName);
    }

    public bool GetShaderPassEnabled(string passName) => !disabledPasses.Contains(passName);

    internal override EngineObject InstantiateCopy(Transform? parent, bool instantiateInWorldSpace)
    {
        var copy = (Material)CloneMembers();
        copy.disabledPasses = new HashSet<string>(disabledPasses, StringComparer.OrdinalIgnoreCase);
        return copy;
    }
}
