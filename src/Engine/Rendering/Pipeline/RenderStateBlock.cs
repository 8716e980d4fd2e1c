namespace Engine;

/// <summary>Render states a draw forces over the shaders' own; the default overrides nothing.</summary>
public readonly record struct RenderStateBlock(bool overridesNothing = true)
{
    public static RenderStateBlock nothing => new(true);
}
