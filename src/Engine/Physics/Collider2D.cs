using System.Numerics;

namespace Engine;

/// <summary>A flat shape in the x/y plane of its object (z ignored) that 2D rays can hit.</summary>
public abstract class Collider2D : Behaviour
{
    public Vector2 offset { get; set; }

    public bool isTrigger { get; set; }

    internal abstract bool RaycastPlane(Vector2 origin, Vector2 direction, float maxDistance, out RaycastHit2D hit);

    protected internal override void OnEnable() => Physics2D.Register(this);

    protected internal override void OnDisable() => Physics2D.Unregister(this);
}
