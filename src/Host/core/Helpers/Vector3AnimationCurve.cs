using System.Numerics;
using Engine;

/// <summary>Three curves, one per vector component, keyed and evaluated together.</summary>
public class Vector3AnimationCurve
{
    public AnimationCurve curveX = new();
    public AnimationCurve curveY = new();
    public AnimationCurve curveZ = new();

    public void AddKey(float time, Vector3 value)
    {
        curveX.AddKey(time, value.X);
        curveY.AddKey(time, value.Y);
        curveZ.AddKey(time, value.Z);
    }

    public Vector3 Evaluate(float time) => new(curveX.Evaluate(time), curveY.Evaluate(time), curveZ.Evaluate(time));
}
