using System.Numerics;

namespace Engine;

/// <summary>
/// What lines and trails share: a ribbon through points, its width and colour along the length t (0 at the first point,
/// 1 at the last, by distance), facing the camera or its object's z axis, with u along the length and v across it.
/// </summary>
public abstract class RibbonRenderer : Renderer
{
    private AnimationCurve? curve;
    private Gradient? gradient;
    private float startWidthValue = 1f;
    private float endWidthValue = 1f;
    private Color startColorValue = Color.white;
    private Color endColorValue = Color.white;

    /// <summary>Width at the start; setting it (or <see cref="endWidth"/>) replaces a width curve by a straight run between the two.</summary>
    public float startWidth
    {
        get => curve is null ? startWidthValue : curve.Evaluate(0f);
        set => SetWidths(value, endWidth);
    }

    public float endWidth
    {
        get => curve is null ? endWidthValue : curve.Evaluate(1f);
        set => SetWidths(startWidth, value);
    }

    /// <summary>Scales every width.</summary>
    public float widthMultiplier { get; set; } = 1f;

    /// <summary>Width along t, before <see cref="widthMultiplier"/>.</summary>
    public AnimationCurve widthCurve
    {
        get => curve ?? AnimationCurve.Linear(0f, startWidthValue, 1f, endWidthValue);
        set => curve = value;
    }

    public Color startColor
    {
        get => gradient?.Evaluate(0f) ?? startColorValue;
        set => SetColors(value, endColor);
    }

    public Color endColor
    {
        get => gradient?.Evaluate(1f) ?? endColorValue;
        set => SetColors(startColor, value);
    }

    /// <summary>Colour along t; setting <see cref="startColor"/> or <see cref="endColor"/> replaces it by a blend between the two.</summary>
    public Gradient colorGradient
    {
        get
        {
            if (gradient is not null)
                return gradient;
            var blend = new Gradient();
            blend.SetKeys(
                new[] { new GradientColorKey(startColorValue, 0f), new GradientColorKey(endColorValue, 1f) },
                new[] { new GradientAlphaKey(startColorValue.a, 0f), new GradientAlphaKey(endColorValue.a, 1f) });
            return blend;
        }
        set => gradient = value;
    }

    public LineAlignment alignment { get; set; } = LineAlignment.View;

    public LineTextureMode textureMode { get; set; } = LineTextureMode.Stretch;

    /// <summary>Points in world space (true) or in the object's space.</summary>
    protected abstract bool pointsInWorldSpace { get; }

    /// <summary>
    /// Fills <paramref name="mesh"/> with the ribbon as drawn for <paramref name="camera"/> (the main camera when null): two
    /// vertices a point, in the points' own space. Fewer than two points give an empty mesh.
    /// </summary>
    public abstract void BakeMesh(Mesh mesh, Camera? camera = null);

    protected void BakeRibbon(Mesh mesh, IReadOnlyList<Vector3> points, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        if (points.Count < 2)
            return;
        var distances = Distances(points);
        var length = distances[^1];
        var facing = Facing(camera ?? Camera.main);
        var vertices = new Vector3[points.Count * 2];
        var uvs = new Vector2[vertices.Length];
        var colors = new Color[vertices.Length];
        var widths = widthCurve;
        var shades = colorGradient;
        for (var i = 0; i < points.Count; i++)
        {
            var t = length > 0f ? distances[i] / length : (float)i / (points.Count - 1);
            var across = Across(points, i, facing(points[i])) * (widths.Evaluate(t) * widthMultiplier * 0.5f);
            var u = textureMode == LineTextureMode.Tile ? distances[i] : t;
            vertices[2 * i] = points[i] - across;
            vertices[2 * i + 1] = points[i] + across;
            uvs[2 * i] = new Vector2(u, 0f);
            uvs[2 * i + 1] = new Vector2(u, 1f);
            colors[2 * i] = colors[2 * i + 1] = shades.Evaluate(t);
        }
        mesh.vertices = vertices;
        mesh.uv = uvs;
        mesh.colors = colors;
        mesh.triangles = Strip(points.Count);
        mesh.RecalculateBounds();
    }

    public override Bounds bounds => pointsInWorldSpace ? localBounds : base.bounds;

    /// <summary>The box around the baked ribbon, in the points' space.</summary>
    protected override Bounds localBounds
    {
        get
        {
            var mesh = new Mesh();
            BakeMesh(mesh);
            return mesh.bounds;
        }
    }

    private void SetWidths(float start, float end)
    {
        (startWidthValue, endWidthValue) = (start, end);
        curve = null;
    }

    private void SetColors(Color start, Color end)
    {
        (startColorValue, endColorValue) = (start, end);
        gradient = null;
    }

    /// <summary>The direction the ribbon's face looks along at a point, in the points' space.</summary>
    private Func<Vector3, Vector3> Facing(Camera? camera)
    {
        Vector3 ToPointSpace(Vector3 direction) => pointsInWorldSpace ? direction : transform.InverseTransformDirection(direction);
        if (alignment == LineAlignment.TransformZ || camera is null)
        {
            var forward = ToPointSpace(transform.forward);
            return _ => forward;
        }
        if (camera.orthographic)
        {
            var view = ToPointSpace(camera.transform.forward);
            return _ => view;
        }
        var eye = pointsInWorldSpace ? camera.transform.position : transform.InverseTransformPoint(camera.transform.position);
        return point => point - eye;
    }

    /// <summary>The unit direction across the ribbon at point i: square to the run of the line and to the facing.</summary>
    private static Vector3 Across(IReadOnlyList<Vector3> points, int i, Vector3 facing)
    {
        var before = points[Math.Max(i - 1, 0)];
        var after = points[Math.Min(i + 1, points.Count - 1)];
        var across = Vector3.Cross(facing, after - before);
        return across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : Vector3.UnitY;
    }

    private static float[] Distances(IReadOnlyList<Vector3> points)
    {
        var distances = new float[points.Count];
        for (var i = 1; i < points.Count; i++)
            distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        return distances;
    }

    /// <summary>Two triangles a segment, clockwise as seen from the side the ribbon faces.</summary>
    private static int[] Strip(int pointCount)
    {
        var triangles = new int[(pointCount - 1) * 6];
        ReadOnlySpan<int> corners = [0, 1, 2, 1, 3, 2];
        for (var at = 0; at < triangles.Length; at++)
            triangles[at] = at / 6 * 2 + corners[at % 6];
        return triangles;
    }
}
