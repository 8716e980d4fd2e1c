namespace Engine.Tweening;

public enum RotateMode
{
    /// <summary>The shortest way to the end rotation, never more than 180° about any axis.</summary>
    Fast = 0,
    /// <summary>Each Euler angle moves from its start to its end value, so a turn may go beyond 360°.</summary>
    FastBeyond360 = 1,
}
