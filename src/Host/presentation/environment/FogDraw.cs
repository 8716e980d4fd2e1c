using System.Numerics;
using Engine;

/// <summary>
/// Moves, grows and softens a circular clearing in a fog plane by four material properties: tweened over a time, set at
/// once, or each frame from fields a scene animation drives.
/// </summary>
public class FogDraw : Behaviour
{
    private static readonly int Position = Shader.PropertyToID("_Position");
    private static readonly int Radius = Shader.PropertyToID("_Radius");
    private static readonly int Hardness = Shader.PropertyToID("_Hardness");
    private static readonly int MaskFlip = Shader.PropertyToID("_MaskFlip");

    public MeshRenderer? render;
    public Vector3 m_Currentpos;
    public Vector3 m_TargetPos;
    public float m_CurrentSize;
    public float m_TargetSize;
    public float m_CurrentHardness;
    public float m_TargetHardness;
    public float m_MaskFlip;

    /// <summary>Game time the tween started.</summary>
    public float m_lastTime;

    /// <summary>Seconds the tween takes.</summary>
    public float m_TargetTime;
    public bool m_run;
    public bool m_AnimController;
    public Vector3 m_AnimationSetPos;
    public float m_AnimationSetSize;
    public float m_AnimationHardness;
    public float m_AnimationmaskFlip;
    public Material? m_FogOriginalMaterial;
    public Mesh? _mesh;

    /// <summary>Build the fog plane when it is first needed.</summary>
    public bool m_CreateMesh;

    protected override void OnEnable()
    {
        render = GetComponentInChildren<MeshRenderer>();
        RenderPipeline.beginCameraRendering += OnBeginCamera;
    }

    protected override void OnDisable() => RenderPipeline.beginCameraRendering -= OnBeginCamera;

    /// <summary>Tweens the clearing to a new centre, radius and hardness over <paramref name="moveTime"/> seconds; 0 or less sets them at once.</summary>
    public void SetPosition(float x, float y, float z, float size, float hardness, float maskFlip, float moveTime)
    {
        var target = new Vector3(x, y, z);
        CreateFirst(target);
        m_TargetPos = target;
        m_TargetSize = size;
        m_TargetHardness = hardness;
        m_MaskFlip = maskFlip;
        m_lastTime = Time.time;
        m_TargetTime = moveTime;
        m_run = true;
        if (moveTime <= 0f)
            Advance(1f);
    }

    public void AnimationSetPosition(float x, float y, float z, float size, float hardness, float maskFlip)
    {
        CreateFirst(new Vector3(x, y, z));
        Apply(new Vector3(x, y, z), size, hardness, maskFlip);
    }

    public void PositionInit(float x, float y, float z) => m_Currentpos = m_TargetPos = new Vector3(x, y, z);

    /// <summary>Shrinks the clearing to nothing in 0.1 s.</summary>
    public void Close() => SetPosition(0f, 0f, 0f, 0f, 0f, 0f, 0.1f);

    /// <summary>A child plane "Fog_Select" with a copy of the fog material, when this component is to build one.</summary>
    public void Create()
    {
        if (!m_CreateMesh)
            return;
        var plane = new SceneObject("Fog_Select");
        plane.transform.SetParent(transform, false);
        plane.transform.localScale = new Vector3(512f, 0f, 512f);
        plane.transform.position = new Vector3(-100f, 0f, 90f);
        plane.AddComponent<MeshFilter>().sharedMesh = _mesh = GenerateMesh();
        render = plane.AddComponent<MeshRenderer>();
        if (m_FogOriginalMaterial is not null)
            render.sharedMaterial = new Material(m_FogOriginalMaterial);
    }

    /// <summary>A unit square from the origin along +x and −z, facing up.</summary>
    public static Mesh GenerateMesh() => new()
    {
        name = "Fog_Select",
        hideFlags = HideFlags.DontSave,
        vertices = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 0f, -1f), new(1f, 0f, -1f)],
        triangles = [0, 1, 2, 1, 3, 2],
        normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        uv = [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(1f, 1f)],
    };

    /// <summary>On the first positioning: the plane and the clearing's starting look.</summary>
    private void CreateFirst(Vector3 target)
    {
        if (render is not null)
            return;
        Create();
        m_CurrentSize = 100f;
        m_Currentpos = target;
        m_CurrentHardness = 50f;
        m_MaskFlip = 0f;
        Apply(new Vector3(150f, 2f, -123.26f), 100f, 50f, 0f);
    }

    private void OnBeginCamera(RenderContext context, Camera camera)
    {
        if (m_run)
            Advance(Mathf.Clamp01((Time.time - m_lastTime) / m_TargetTime));
        if (m_AnimController)
            AnimationSetPosition(m_AnimationSetPos.X, m_AnimationSetPos.Y, m_AnimationSetPos.Z, m_AnimationSetSize, m_AnimationHardness, m_AnimationmaskFlip);
    }

    /// <summary>The tween at <paramref name="t"/>; at 1 it stops and the targets become the current values.</summary>
    private void Advance(float t)
    {
        Apply(Vector3.Lerp(m_Currentpos, m_TargetPos, t), Mathf.Lerp(m_CurrentSize, m_TargetSize, t),
            Mathf.Lerp(m_CurrentHardness, m_TargetHardness, t), m_MaskFlip);
        if (t < 1f)
            return;
        m_run = false;
        m_Currentpos = m_TargetPos;
        m_CurrentSize = m_TargetSize;
        m_CurrentHardness = m_TargetHardness;
    }

    private void Apply(Vector3 position, float size, float hardness, float maskFlip)
    {
        if (render?.material is not { } material)
            return;
        material.SetVector(Position, new Vector4(position, 0f));
        material.SetFloat(Radius, size);
        material.SetFloat(Hardness, hardness);
        material.SetFloat(MaskFlip, maskFlip);
    }
}
