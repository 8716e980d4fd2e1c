using System.Numerics;
using Engine;

namespace World;

/// <summary>
/// Pans its object over the x/z plane by one-finger drags with inertia, inside <see cref="Bounds"/> (its x extent
/// bounding x, its y extent z) or, without one, inside ±128; and builds four bouncing walls at the screen edges.
/// </summary>
public class CameraMove : Behaviour
{
    public const float DragScale = 10f;
    public const float FreeLimit = 128f;

    private const float StillSquared = 1e-10f;
    private const float StopSpeed = 0.01f;
    private const float WallDepth = 3f;
    private const float WallThickness = 0.05f;

    public BoxCollider2D? Bounds;
    public Vector3 deceleration = new(100, 0, 100);
    public Vector3 minVec3;
    public Vector3 maxVec3;
    public Vector2 beginP;
    public Vector2 endP;
    public Vector3 speed;
    public Camera? eyeCamera;
    public bool isUpdateTouch = true;

    public static SceneObject? s_aroundCols;

    public void UpdateTargetPositon()
    {
        if (Input.touchCount == 0)
            return;
        if (!isUpdateTouch)
            isUpdateTouch = Input.touches.Any(touch => touch.phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled);
        if (Input.touchCount != 1)
            return;
        var single = Input.GetTouch(0);
        if (isUpdateTouch)
        {
            MoveBegin(single.position);
            isUpdateTouch = false;
        }
        else if (single.phase == TouchPhase.Moved)
        {
            Moveing(single.position);
        }
    }

    public void MoveBegin(Vector2 point)
    {
        beginP = point;
        speed = Vector3.Zero;
    }

    public void Moveing(Vector2 point)
    {
        endP = point;
        if (eyeCamera is null)
            return;
        var near = eyeCamera.nearClipPlane;
        speed = eyeCamera.ScreenToWorldPoint(new Vector3(endP, near)) - eyeCamera.ScreenToWorldPoint(new Vector3(beginP, near));
    }

    public void MoveEnd(Vector2 point) => MoveBegin(point);

    /// <summary>The bounds take the screen's size in pixels.</summary>
    public void SetBox()
    {
        if (Bounds is not null)
            Bounds.size = new Vector2(Screen.width, Screen.height);
    }

    /// <summary>Four walls just inside the screen edges, three units in front of the main camera, that bounce without friction; made once.</summary>
    public static void CreateAroundColliders()
    {
        if (s_aroundCols is not null && s_aroundCols.IsAlive())
            return;
        s_aroundCols = new SceneObject("aroundCols");
        var holder = s_aroundCols.transform;
        holder.position = Vector3.Zero;
        holder.localScale = Vector3.One;
        holder.rotation = Quaternion.Identity;
        var camera = Camera.main;
        if (camera is null)
            return;
        var (width, height) = (Screen.width, Screen.height);
        var top = camera.ScreenToWorldPoint(new Vector3(width * 0.5f, height, WallDepth));
        var bottom = camera.ScreenToWorldPoint(new Vector3(width * 0.5f, 0, WallDepth));
        var left = camera.ScreenToWorldPoint(new Vector3(0, height * 0.5f, WallDepth));
        var right = camera.ScreenToWorldPoint(new Vector3(width, height * 0.5f, WallDepth));
        var bouncy = new PhysicMaterial
        {
            dynamicFriction = 0, staticFriction = 0, bounciness = 1,
            frictionCombine = PhysicMaterial.PhysicMaterialCombine.Maximum, bounceCombine = PhysicMaterial.PhysicMaterialCombine.Maximum,
        };
        var across = new Vector3(Vector3.Distance(left, right), WallThickness, WallThickness);
        var upDown = new Vector3(WallThickness, Vector3.Distance(top, bottom), WallThickness);
        createOnCollider("top", holder, bouncy, top, Vector3.Zero, across);
        createOnCollider("bottom", holder, bouncy, bottom, Vector3.Zero, across);
        createOnCollider("left", holder, bouncy, left, Vector3.Zero, upDown);
        createOnCollider("right", holder, bouncy, right, Vector3.Zero, upDown);
    }

    public static SceneObject createOnCollider(string name, Transform parent, PhysicMaterial material, Vector3 position, Vector3 centre, Vector3 size)
    {
        var wall = new SceneObject(name);
        wall.transform.position = position;
        wall.transform.SetParent(parent, true);
        var box = wall.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = size;
        box.sharedMaterial = material;
        return wall;
    }

    protected override void Start()
    {
        transform.rotation = Quaternion.Euler(45, 0, 0);
        eyeCamera ??= Camera.main;
        if (Bounds is null)
            return;
        var scale = Bounds.transform.lossyScale;
        var centre = new Vector2(Bounds.transform.position.X, Bounds.transform.position.Y) + Bounds.offset * new Vector2(scale.X, scale.Y);
        var half = Bounds.size * new Vector2(scale.X, scale.Y) * 0.5f;
        minVec3 = new Vector3(centre - half, 0);
        maxVec3 = new Vector3(centre + half, 0);
        MoveTo(transform.position.X - speed.X, transform.position.Z - speed.Z);
    }

    protected override void Update()
    {
        UpdateTargetPositon();
        if (speed.LengthSquared() < StillSquared)
            return;
        MoveTo(transform.position.X - speed.X * DragScale, transform.position.Z - speed.Z * DragScale);
        speed.X = Slowed(speed.X, deceleration.X);
        speed.Z = Slowed(speed.Z, deceleration.Z);
        beginP = endP;
        if (speed.X == 0 && speed.Z == 0)
            speed = Vector3.Zero;
    }

    /// <summary>Moves to (x, z) at the same height, kept inside the bounds (the lower limit applied first) or ±128.</summary>
    private void MoveTo(float x, float z)
    {
        if (Bounds is null)
        {
            x = Math.Clamp(x, -FreeLimit, FreeLimit);
            z = Math.Clamp(z, -FreeLimit, FreeLimit);
        }
        else
        {
            var (halfW, halfH) = ViewHalfSize();
            x = MathF.Min(MathF.Max(x, minVec3.X + halfW), maxVec3.X - halfW);
            z = MathF.Min(MathF.Max(z, minVec3.Y + halfH), maxVec3.Y - halfH);
        }

        transform.position = new Vector3(x, transform.position.Y, z);
    }

    /// <summary>The main camera's orthographic half size when the eye camera is orthographic, else none.</summary>
    private (float halfW, float halfH) ViewHalfSize()
    {
        if (eyeCamera is not { orthographic: true } || Camera.main is not { } main)
            return (0, 0);
        return (main.orthographicSize * main.aspect, main.orthographicSize);
    }

    private float Slowed(float value, float rate)
    {
        if (MathF.Abs(value) < StopSpeed)
            return 0;
        return value > 0 ? value - rate * Time.deltaTime : value + rate * Time.deltaTime;
    }
}
