using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a sprite as a quad in its object's x/y plane, facing -z: the sprite's rectangle at its pixels per unit, placed
/// around its pivot, mirrored about the pivot by <see cref="flipX"/>/<see cref="flipY"/> and tinted by <see cref="color"/>.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    /// <summary>Fills <paramref name="mesh"/> with the quad in the object's space; empty without a sprite.</summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        if (sprite is null)
            return;
        var (min, max) = Corners(sprite);
        mesh.vertices = new[] { new Vector3(min.X, min.Y, 0f), new Vector3(max.X, min.Y, 0f), new Vector3(min.X, max.Y, 0f), new Vector3(max.X, max.Y, 0f) };
        mesh.uv = TextureCoordinates(sprite);
        mesh.colors = new[] { color, color, color, color };
        // Mirroring turns the winding; keep the quad clockwise as seen from -z.
        mesh.triangles = flipX != flipY ? new[] { 0, 1, 2, 1, 3, 2 } : new[] { 0, 2, 1, 2, 3, 1 };
        mesh.RecalculateBounds();
    }

    protected override Bounds localBounds
    {
        get
        {
            if (sprite is null)
                return default;
            var (min, max) = Corners(sprite);
            var box = new Bounds();
            box.SetMinMax(Vector3.Min(new Vector3(min, 0f), new Vector3(max, 0f)), Vector3.Max(new Vector3(min, 0f), new Vector3(max, 0f)));
            return box;
        }
    }

    /// <summary>The corners the first (bottom-left) and last (top-right) vertices take, flips applied.</summary>
    private (Vector2 Min, Vector2 Max) Corners(Sprite shown)
    {
        var size = new Vector2(shown.rect.width, shown.rect.height) / shown.pixelsPerUnit;
        var min = -shown.pivot * size;
        var max = min + size;
        var mirror = new Vector2(flipX ? -1f : 1f, flipY ? -1f : 1f);
        return (min * mirror, max * mirror);
    }

    private static Vector2[] TextureCoordinates(Sprite shown)
    {
        var rect = shown.textureRect;
        var texture = shown.texture;
        var min = new Vector2(rect.xMin / texture.width, rect.yMin / texture.height);
        var max = new Vector2(rect.xMax / texture.width, rect.yMax / texture.height);
        return new[] { min, new Vector2(max.X, min.Y), new Vector2(min.X, max.Y), max };
    }
}
