namespace Engine.Tests.Rendering;

internal static class TestImages
{
    /// <summary>A hand-made 2x2 RGBA PNG: top row red then green, bottom row blue then half-transparent white.</summary>
    public static readonly byte[] TwoByTwoPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAACCAYAAABytg0kAAAAE0lEQVR4nGP4z8DwHwyBNAg0AABJSQl4KKDbdwAAAABJRU5ErkJggg==");
}
