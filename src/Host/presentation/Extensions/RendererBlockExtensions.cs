using Engine;

/// <summary>Changes to a renderer's property block that keep what others wrote into it.</summary>
internal static class RendererBlockExtensions
{
    /// <summary>Refreshes <paramref name="block"/> from the renderer, lets <paramref name="set"/> change it and gives it back to the renderer.</summary>
    public static void RewritePropertyBlock(this Renderer renderer, MaterialPropertyBlock block, Action<MaterialPropertyBlock> set)
    {
        renderer.GetPropertyBlock(block);
        set(block);
        renderer.SetPropertyBlock(block);
    }
}
