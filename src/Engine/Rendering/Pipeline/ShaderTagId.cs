namespace Engine;

/// <summary>A shader pass's "LightMode" tag value that a draw asks for; an untagged pass counts as "Forward".</summary>
public readonly record struct ShaderTagId(string name)
{
    public const string UntaggedLightMode = "Forward";

    public static ShaderTagId Forward => new(UntaggedLightMode);

    public static ShaderTagId UniversalForward => new("UniversalForward");

    public static ShaderTagId Unlit => new("SRPDefaultUnlit");

    public static ShaderTagId ShadowCaster => new("ShadowCaster");

    /// <summary>The tags the pipeline's own opaque and transparent steps draw.</summary>
    internal static readonly ShaderTagId[] ForwardTags = [Forward, UniversalForward, Unlit];

    /// <summary>The tag a shader pass answers to.</summary>
    public static ShaderTagId Of(ShaderPass pass) => new(string.IsNullOrEmpty(pass.lightMode) ? UntaggedLightMode : pass.lightMode);
}
