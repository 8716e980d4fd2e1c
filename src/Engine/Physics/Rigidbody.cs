using System.Numerics;

namespace Engine;

/// <summary>
/// A body moved by the physics step after each FixedUpdate: forces gathered since the last step change its velocities
/// (gravity too, unless switched off), drag slows them, and the object moves and turns by them. Kinematic bodies are
/// moved by their owners only. There is no contact response.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private Vector3 force;
    private Vector3 torque;
    private float massValue = 1f;

    public float mass
    {
        get => massValue;
        set => massValue = Math.Max(1e-7f, value);
    }

    public float drag { get; set; }

    public float angularDrag { get; set; } = 0.05f;

    public bool useGravity { get; set; } = true;

    public bool isKinematic { get; set; }

    public Vector3 velocity { get; set; }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity { get; set; }

    /// <summary>The centre of mass in the object's space.</summary>
    public Vector3 centerOfMass { get; set; }

    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);

    /// <summary>Resistance to turning about each axis; turning by a torque divides by it.</summary>
    public Vector3 inertiaTensor { get; set; } = Vector3.One;

    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    public void AddForce(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                force += value;
                break;
            case ForceMode.Acceleration:
                force += value * mass;
                break;
            case ForceMode.Impulse:
                velocity += value / mass;
                break;
            case ForceMode.VelocityChange:
                velocity += value;
                break;
        }
    }

    public void AddRelativeForce(Vector3 value, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(value), mode);

    public void AddTorque(Vector3 value, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                torque += value;
                break;
            case ForceMode.Acceleration:
                torque += value * inertiaTensor;
                break;
            case ForceMode.Impulse:
                angularVelocity += value / inertiaTensor;
                break;
            case ForceMode.VelocityChange:
                angularVelocity += value;
                break;
        }
    }

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 value, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        AddForce(value, mode);
        AddTorque(Vector3.Cross(worldPosition - worldCenterOfMass, value), mode);
    }

    /// <summary>The velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    public void MovePosition(Vector3 value) => transform.position = value;

    public void MoveRotation(Quaternion value) => transform.rotation = value;

    internal void Integrate(float step)
    {
        if (!isActiveAndEnabled || isKinematic)
        {
            ClearForces();
            return;
        }

        var acceleration = force / mass + (useGravity ? Physics.gravity : Vector3.Zero);
        velocity = (velocity + acceleration * step) * Damping(drag, step);
        angularVelocity = (angularVelocity + torque / inertiaTensor * step) * Damping(angularDrag, step);
        ClearForces();
        Move(step);
    }

    protected internal override void OnEnable() => Physics.Register(this);

    protected internal override void OnDisable() => Physics.Unregister(this);

    private static float Damping(float drag, float step) => Math.Clamp(1f - drag * step, 0f, 1f);

    /// <summary>Moves by the velocity and turns about the centre of mass, which therefore stays on its path.</summary>
    private void Move(float step)
    {
        var centre = worldCenterOfMass;
        var angle = angularVelocity.Length() * step;
        if (angle > 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(angularVelocity), angle);
            transform.rotation = Quaternion.Normalize(turn * transform.rotation);
            var offset = transform.position - centre;
            transform.position = centre + Vector3.Transform(offset, turn);
        }

        transform.position += velocity * step;
    }

    private void ClearForces()
    {
        force = Vector3.Zero;
        torque = Vector3.Zero;
    }
}
