namespace Engine;

/// <summary>How a collider's surface would rub and bounce. Kept as data: bodies do not respond to contacts.</summary>
public sealed class PhysicMaterial : EngineObject
{
    public PhysicMaterial()
    {
    }

    public PhysicMaterial(string name) => this.name = name;

    public float dynamicFriction { get; set; } = 0.6f;

    public float staticFriction { get; set; } = 0.6f;

    public float bounciness { get; set; }

    public PhysicMaterialCombine frictionCombine { get; set; }

    public PhysicMaterialCombine bounceCombine { get; set; }

    public enum PhysicMaterialCombine
    {
        Average = 0,
        Minimum = 2,
        Multiply = 1,
        Maximum = 3,
    }
}
