namespace Engine;

/// <summary>The camera textures a pass reads, so the pipeline makes them for its camera.</summary>
[Flags]
public enum RenderPassInput
{
    None = 0,
    Depth = 1,
    Normal = 2,
    Color = 4,
    Motion = 8,
}
