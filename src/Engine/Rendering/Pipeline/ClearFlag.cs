namespace Engine;

/// <summary>What a pass clears of its target before it executes.</summary>
[Flags]
public enum ClearFlag
{
    None = 0,
    Color = 1,
    Depth = 2,
    All = Color | Depth,
}
