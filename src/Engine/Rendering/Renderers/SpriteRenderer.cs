using System.Numerics;

namespace Engine;

/// <summary>
/// Draws a sprite as a quad in its object's x/y plane, facing -z: the sprite's rectangle at its pixels per unit (or, sliced,
/// stretched to <see cref="size"/> with its border kept), placed around its pivot, mirrored about the pivot by
/// <see cref="flipX"/>/<see cref="flipY"/> and tinted by <see cref="color"/>. Its material starts as one of "Sprites/Default";
/// the sprite's texture is given to it as "_MainTex".
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private const int MaxVertices = 16;
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    private readonly Vector3[] positions = new Vector3[MaxVertices];
    private readonly Vector2[] uvs = new Vector2[MaxVertices];
    private readonly Color[] tints = new Color[MaxVertices];
    private readonly int[] indices = new int[54];
    private BakedMeshCache baked = new();
    private MaterialPropertyBlock? textureBlock;
    private Sprite? spriteValue;
    private Color colorValue = Color.white;
    private bool flipXValue;
    private bool flipYValue;
    private SpriteDrawMode drawModeValue;
    private Vector2? sizeValue;
    private (int Version, Matrix4x4 Place, Bounds Box) placedBounds = (-1, default, default);

    private static Material? defaultMaterial;

    /// <summary>Every sprite renderer starts with the one shared "Sprites/Default" material, so that sprites batch.</summary>
    public SpriteRenderer()
    {
        sharedMaterial = defaultMaterial is { } kept && kept.IsAlive() ? kept : defaultMaterial = new Material(BuiltInShaders.SpritesDefault);
        shadowCastingMode = ShadowCastingMode.Off;
    }

    public Sprite? sprite
    {
        get => spriteValue;
        set => baked.Set(ref spriteValue, value);
    }

    public Color color
    {
        get => colorValue;
        set => baked.Set(ref colorValue, value);
    }

    public bool flipX
    {
        get => flipXValue;
        set => baked.Set(ref flipXValue, value);
    }

    public bool flipY
    {
        get => flipYValue;
        set => baked.Set(ref flipYValue, value);
    }

    public SpriteDrawMode drawMode
    {
        get => drawModeValue;
        set => baked.Set(ref drawModeValue, value);
    }

    /// <summary>The sliced quad's size in world units; the sprite's own size until set.</summary>
    public Vector2 size
    {
        get => sizeValue ?? (spriteValue is null ? Vector2.Zero : NaturalSize(spriteValue));
        set => baked.Set(ref sizeValue, value);
    }

    /// <summary>A fresh run makes its own default material.</summary>
    internal static void ForgetDefaultMaterial() => defaultMaterial = null;

    /// <summary>Grows whenever what the quad is made of changed.</summary>
    internal int bakeVersion => baked.version;

    /// <summary>The block a draw of the sprite uses: the renderer's values with the sprite's texture as "_MainTex".</summary>
    internal MaterialPropertyBlock? spriteBlock
    {
        get
        {
            if (spriteValue is null)
                return GetDrawBlock(0);
            textureBlock ??= new MaterialPropertyBlock();
            if (HasPropertyBlock())
                GetPropertyBlock(textureBlock);
            textureBlock.SetTexture(MainTexId, spriteValue.texture);
            return textureBlock;
        }
    }

    /// <summary>Fills <paramref name="mesh"/> with the quad in the object's space; empty without a sprite.</summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (spriteValue is null)
        {
            mesh.Clear();
            return;
        }
        var (vertexCount, indexCount) = drawModeValue == SpriteDrawMode.Sliced ? BuildSliced(spriteValue) : BuildSimple(spriteValue);
        mesh.Rebuild(positions.AsSpan(0, vertexCount), uvs.AsSpan(0, vertexCount), tints.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount));
    }

    internal override Mesh? MeshFor(Camera? camera) =>
        spriteValue is null ? null : baked.Get(this, camera, false, bakeVersion, Matrix4x4.Identity, static (self, mesh, _) => self.BakeMesh(mesh));

    /// <summary>Its object's place as of the last read of <see cref="bounds"/>, which the pipeline reads as it collects the draw.</summary>
    internal Matrix4x4 placement => placedBounds.Place;

    internal override (Mesh? Mesh, int Version) boundsSource => (null, bakeVersion);

    /// <summary>The quad's box in the world, worked out again only when the quad or its object moved.</summary>
    public override Bounds bounds
    {
        get
        {
            var place = transform.localToWorldMatrix;
            if (placedBounds.Version != bakeVersion || placedBounds.Place != place)
                placedBounds = (bakeVersion, place, TransformBounds(localBounds, place));
            return placedBounds.Box;
        }
    }

    protected override Bounds localBounds
    {
        get
        {
            if (spriteValue is null)
                return default;
            var (min, max) = Corners(spriteValue);
            var box = new Bounds();
            box.SetMinMax(Vector3.Min(new Vector3(min, 0f), new Vector3(max, 0f)), Vector3.Max(new Vector3(min, 0f), new Vector3(max, 0f)));
            return box;
        }
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        baked = new BakedMeshCache();
        textureBlock = null;
    }

    protected override void OnObjectDestroyed()
    {
        base.OnObjectDestroyed();
        baked.Clear();
    }

    private static Vector2 NaturalSize(Sprite shown) => new Vector2(shown.rect.width, shown.rect.height) / shown.pixelsPerUnit;

    /// <summary>The corners the first (bottom-left) and last (top-right) vertices take, flips applied.</summary>
    private (Vector2 Min, Vector2 Max) Corners(Sprite shown)
    {
        var extent = drawModeValue == SpriteDrawMode.Sliced ? size : NaturalSize(shown);
        var min = -shown.pivot * extent;
        var max = min + extent;
        var mirror = Mirror;
        return (min * mirror, max * mirror);
    }

    private Vector2 Mirror => new(flipXValue ? -1f : 1f, flipYValue ? -1f : 1f);

    private (int Vertices, int Indices) BuildSimple(Sprite shown)
    {
        var (min, max) = Corners(shown);
        var rect = shown.textureRect;
        Span<float> xs = [min.X, max.X];
        Span<float> ys = [min.Y, max.Y];
        Span<float> us = [rect.xMin / shown.texture.width, rect.xMax / shown.texture.width];
        Span<float> vs = [rect.yMin / shown.texture.height, rect.yMax / shown.texture.height];
        return Grid(xs, ys, us, vs);
    }

    /// <summary>Nine slices: the border keeps its world size (shrunk evenly when the quad is smaller than both borders).</summary>
    private (int Vertices, int Indices) BuildSliced(Sprite shown)
    {
        var (min, max) = Corners(shown);
        var rect = shown.textureRect;
        var border = shown.border;
        var mirror = Mirror;
        var extent = size;
        var perUnit = shown.pixelsPerUnit;
        var shrinkX = Shrink(border.X + border.Z, extent.X * perUnit);
        var shrinkY = Shrink(border.Y + border.W, extent.Y * perUnit);
        Span<float> xs = [min.X, min.X + mirror.X * border.X * shrinkX / perUnit, max.X - mirror.X * border.Z * shrinkX / perUnit, max.X];
        Span<float> ys = [min.Y, min.Y + mirror.Y * border.Y * shrinkY / perUnit, max.Y - mirror.Y * border.W * shrinkY / perUnit, max.Y];
        float width = shown.texture.width, height = shown.texture.height;
        Span<float> us = [rect.xMin / width, (rect.xMin + border.X) / width, (rect.xMax - border.Z) / width, rect.xMax / width];
        Span<float> vs = [rect.yMin / height, (rect.yMin + border.Y) / height, (rect.yMax - border.W) / height, rect.yMax / height];
        return Grid(xs, ys, us, vs);
    }

    private static float Shrink(float borders, float available) => borders > available && borders > 0f ? available / borders : 1f;

    /// <summary>A grid of quads through the given columns and rows, clockwise as seen from -z whatever the flips.</summary>
    private (int Vertices, int Indices) Grid(ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, ReadOnlySpan<float> us, ReadOnlySpan<float> vs)
    {
        var columns = xs.Length;
        for (var row = 0; row < ys.Length; row++)
        {
            for (var column = 0; column < columns; column++)
            {
                var at = row * columns + column;
                positions[at] = new Vector3(xs[column], ys[row], 0f);
                uvs[at] = new Vector2(us[column], vs[row]);
                tints[at] = colorValue;
            }
        }
        // Mirroring turns the winding.
        var mirrored = flipXValue != flipYValue;
        var count = 0;
        for (var row = 0; row + 1 < ys.Length; row++)
        {
            for (var column = 0; column + 1 < columns; column++)
            {
                var a = row * columns + column;
                var b = a + 1;
                var c = a + columns;
                var d = c + 1;
                ReadOnlySpan<int> quad = mirrored ? [a, b, c, b, d, c] : [a, c, b, c, d, b];
                quad.CopyTo(indices.AsSpan(count));
                count += 6;
            }
        }
        return (columns * ys.Length, count);
    }
}
