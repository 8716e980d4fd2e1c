using System.Numerics;

namespace Engine;

/// <summary>
/// Secondary motion along a bone chain: while <see cref="m_Run"/> is on, each child bone trails its rest place under
/// its parent like a spring, with <see cref="stiffnessForce"/> pulling it back and <see cref="dragForce"/> damping it;
/// switched off, the children are put back at rest and follow their parents rigidly.
/// </summary>
public sealed class SpringBone : Behaviour
{
    private readonly List<Bone> bones = new();
    private bool running;

    private sealed class Bone(Transform transform, Vector3 restLocal)
    {
        public Transform transform { get; } = transform;

        public Vector3 restLocal { get; } = restLocal;

        public Vector3 current { get; set; } = transform.position;

        public Vector3 previous { get; set; } = transform.position;
    }

    /// <summary>The run switch timelines turn off to hold the simulation.</summary>
    public bool m_Run { get; set; } = true;

    /// <summary>Share of the way back to rest a bone is pulled each 60th of a second.</summary>
    public float stiffnessForce { get; set; } = 0.2f;

    /// <summary>Share of its speed a bone loses each 60th of a second.</summary>
    public float dragForce { get; set; } = 0.4f;

    protected internal override void Start() => CollectBones();

    protected internal override void LateUpdate()
    {
        if (!m_Run)
        {
            if (running)
                PutToRest();
            running = false;
            return;
        }

        if (!running)
            Restart();
        running = true;
        var steps = Time.deltaTime * 60f;
        foreach (var bone in bones)
            Simulate(bone, steps);
    }

    private void CollectBones()
    {
        bones.Clear();
        foreach (var child in transform.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            if (child != transform)
                bones.Add(new Bone(child, child.localPosition));
        }

        running = false;
    }

    private void Simulate(Bone bone, float steps)
    {
        var parent = bone.transform.parent!;
        var rest = parent.TransformPoint(bone.restLocal);
        var keep = MathF.Pow(1f - Mathf.Clamp01(dragForce), steps);
        var velocity = (bone.current - bone.previous) * keep;
        var pull = (rest - bone.current) * (1f - MathF.Pow(1f - Mathf.Clamp01(stiffnessForce), steps));
        bone.previous = bone.current;
        bone.current += velocity + pull;
        // A bone keeps its length to the parent: only its direction lags.
        var length = bone.restLocal.Length() * parent.lossyScale.X;
        var offset = bone.current - parent.position;
        if (offset.LengthSquared() > 1e-12f && length > 0f)
            bone.current = parent.position + Vector3.Normalize(offset) * length;
        bone.transform.position = bone.current;
    }

    private void Restart()
    {
        foreach (var bone in bones)
            bone.current = bone.previous = bone.transform.position;
    }

    private void PutToRest()
    {
        foreach (var bone in bones)
            bone.transform.localPosition = bone.restLocal;
    }
}
