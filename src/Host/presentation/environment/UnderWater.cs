using System.Numerics;
using Engine;
using Vey;

/// <summary>
/// A thin strip drawn with the under-water material right in front of the ship-base camera whenever the camera or a
/// corner of its near plane is below the water; it also pulls the camera's near plane in and out with the zoom and
/// publishes how far the camera is zoomed out, which the water shader fades with.
/// </summary>
public class UnderWater : Behaviour
{
    public const int GEOM_HORIZ_DIVISIONS = 64;

    private const float BoundsSize = 100f;
    private const int TestedPoints = 5;

    // Near-plane corners in normalised device coordinates: bottom-left, bottom-right, top-left, top-right.
    private static readonly Vector3[] NearCorners = [new(-1f, -1f, -1f), new(1f, -1f, -1f), new(-1f, 1f, -1f), new(1f, 1f, -1f)];

    public Renderer? _rend;
    public Transform? _water;
    public float oc_heightOffset;
    public float oc_distanc = 50f;

    /// <summary>Handed to the material as "_Map0".</summary>
    public RenderTexture? m_map;
    public Camera? m_Camera;
    public Camera? m_MaskCamera;
    public ShipMobilTouchCamera? m_MobileTouchCamera;
    public ShipSurroundCamera? m_smtc;

    /// <summary>The fade published when there is no touch camera.</summary>
    public float zoomvalue = 10f;

    /// <summary>Per-point offsets of the water test.</summary>
    public Vector3[] heights = new Vector3[TestedPoints];
    public Vector3[] fofrustum = new Vector3[TestedPoints];

    private Mesh? strip;

    /// <summary>A grid in the plane of two axes (0 x, 1 y, 2 z) with <paramref name="divs0"/> x <paramref name="divs1"/> cells.</summary>
    public static Mesh Mesh2DGrid(int dim0, int dim1, float start0, float start1, float width0, float width1, int divs0, int divs1)
    {
        var vertices = new Vector3[(divs0 + 1) * (divs1 + 1)];
        var uvs = new Vector2[vertices.Length];
        for (var i = 0; i <= divs1; i++)
        {
            for (var j = 0; j <= divs0; j++)
            {
                var index = i * (divs0 + 1) + j;
                var vertex = Vector3.Zero;
                SetAxis(ref vertex, dim0, start0 + j * width0 / divs0);
                SetAxis(ref vertex, dim1, start1 + i * width1 / divs1);
                vertices[index] = vertex;
                uvs[index] = new Vector2((float)j / divs0, (float)i / divs1);
            }
        }

        var mesh = new Mesh { name = $"UnderWater{divs0}x{divs1}", vertices = vertices, uv = uvs, triangles = GridTriangles(divs0, divs1) };
        mesh.bounds = new Bounds(Vector3.Zero, new Vector3(BoundsSize));
        return mesh;
    }

    /// <summary>Binds the watched camera and the mask camera, and finds the ship camera controllers on the watched one.</summary>
    public void InitCamera(Camera? cam, Camera? mask)
    {
        m_Camera = cam;
        m_MaskCamera = mask;
        m_MobileTouchCamera = cam?.GetComponent<ShipMobilTouchCamera>();
        m_smtc = cam?.GetComponent<ShipSurroundCamera>();
        if (cam is not null && mask is not null)
            mask.fieldOfView = cam.fieldOfView;
    }

    /// <summary>Before any camera renders: the near clip of the watched camera and whether the strip shows in front of it.</summary>
    public void ExecuteCheckUnder(RenderContext context, Camera camera)
    {
        if (!m_Camera.IsAlive())
            return;
        var watched = m_Camera!;
        UpdateNearClip(watched);
        if (!Matrix4x4.Invert(watched.worldToCameraMatrix * watched.projectionMatrix, out var clipToWorld))
            return;
        if (_rend is not null)
            _rend.enabled = false;
        for (var i = 0; i < NearCorners.Length; i++)
            fofrustum[i] = MatrixEx.MultiplyPointProjective(clipToWorld, NearCorners[i]);
        fofrustum[4] = watched.transform.position;
        var waterLevel = WaterLevel();
        if (AnyPointBelow(waterLevel))
            ShowStrip(watched, waterLevel);
    }

    protected override void OnEnable()
    {
        _rend = GetComponent<Renderer>();
        strip = Mesh2DGrid(0, 2, -0.5f, -0.5f, 1f, 1f, GEOM_HORIZ_DIVISIONS, 1);
        if (GetComponent<MeshFilter>() is { } filter)
            filter.sharedMesh = strip;
        RenderPipeline.beginCameraRendering += ExecuteCheckUnder;
    }

    protected override void OnDisable()
    {
        RenderPipeline.beginCameraRendering -= ExecuteCheckUnder;
        if (GetComponent<MeshFilter>() is { } filter && filter.sharedMesh == strip)
            filter.sharedMesh = null;
        Destroy(strip);
        strip = null;
    }

    protected override void Update()
    {
        if (!Application.isPlaying)
            return;
        Shader.SetGlobalFloat("_Water_DistanceAlpha", DistanceAlpha());
    }

    private float DistanceAlpha()
    {
        if (!m_MobileTouchCamera.IsAlive())
            return zoomvalue;
        var touch = m_MobileTouchCamera!;
        return Mathf.Clamp01((touch.CamZoom - touch.camZoomMin - 30f) / touch.camZoomMax);
    }

    private void UpdateNearClip(Camera watched)
    {
        if (!m_MobileTouchCamera.IsAlive())
            return;
        var touch = m_MobileTouchCamera!;
        if (!touch.enabled && !(m_smtc.IsAlive() && m_smtc!.enabled))
        {
            watched.nearClipPlane = 1f;
            return;
        }

        if (!Application.isPlaying)
            return;
        var distance = MathF.Abs(touch.camZoomMin + 2.5f + watched.transform.position.Z);
        watched.nearClipPlane = distance < 1f ? 1f : MathF.Min(distance, oc_distanc);
    }

    private float WaterLevel() => (_water.IsAlive() ? _water!.position.Y : 0f) + oc_heightOffset;

    private bool AnyPointBelow(float waterLevel)
    {
        for (var i = 0; i < TestedPoints; i++)
        {
            if (heights[i].Y + waterLevel > fofrustum[i].Y)
                return true;
        }

        return false;
    }

    private void ShowStrip(Camera watched, float waterLevel)
    {
        if (_rend is null)
            return;
        _rend.enabled = true;
        transform.position = watched.transform.position + watched.transform.forward;
        if (_rend.sharedMaterial is not { } material)
            return;
        material.SetTexture("_Map0", m_map);
        material.SetFloat("_InvNeoScale", 1f);
        material.SetFloat("_OceanHeight", waterLevel);
    }

    private static void SetAxis(ref Vector3 vertex, int dim, float value)
    {
        switch (dim)
        {
            case 0:
                vertex.X = value;
                break;
            case 1:
                vertex.Y = value;
                break;
            case 2:
                vertex.Z = value;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(dim), dim, "a vector has components 0, 1 and 2");
        }
    }

    private static int[] GridTriangles(int divs0, int divs1)
    {
        var triangles = new int[divs0 * divs1 * 6];
        var next = 0;
        for (var r = 0; r < divs1; r++)
        {
            for (var k = 0; k < divs0; k++)
            {
                var a = k + r * (divs0 + 1);
                var b = k + (r + 1) * (divs0 + 1);
                foreach (var index in (ReadOnlySpan<int>)[a, b + 1, a + 1, a, b, b + 1])
                    triangles[next++] = index;
            }
        }

        return triangles;
    }
}
