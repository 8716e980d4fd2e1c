using Engine;

/// <summary>Spins its object about y at 100 degrees per second of game time.</summary>
public class Rotate : Behaviour
{
    private const float DegreesPerSecond = 100f;

    /// <summary>The current Euler angles.</summary>
    public System.Numerics.Vector3 angle;

    protected override void Start() => angle = transform.eulerAngles;

    protected override void Update()
    {
        angle.Y += DegreesPerSecond * Time.deltaTime;
        transform.eulerAngles = angle;
    }
}
