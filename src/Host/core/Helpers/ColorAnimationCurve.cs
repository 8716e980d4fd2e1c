using Engine;

/// <summary>Four curves for red, green, blue and alpha, keyed and evaluated together.</summary>
public class ColorAnimationCurve
{
    public AnimationCurve[] curves = [new(), new(), new(), new()];

    public void AddKey(float time, Color value)
    {
        curves[0].AddKey(time, value.r);
        curves[1].AddKey(time, value.g);
        curves[2].AddKey(time, value.b);
        curves[3].AddKey(time, value.a);
    }

    public Color Evaluate(float time) =>
        new(curves[0].Evaluate(time), curves[1].Evaluate(time), curves[2].Evaluate(time), curves[3].Evaluate(time));
}
