namespace Engine;

/// <summary>A display mode: pixel size and refresh rate.</summary>
public readonly record struct Resolution(int width, int height, int refreshRate)
{
    public override string ToString() => $"{width} x {height} @ {refreshRate}Hz";
}
