using System.Numerics;

namespace Engine;

/// <summary>The curves of one transform vector of one object below a clip's target; components without a curve keep their value.</summary>
internal sealed class ClipBinding(string path, AnimatedProperty property)
{
    private static readonly string[] Names = ["localPosition", "localScale", "localEulerAngles"];

    public string path { get; } = path;

    public AnimatedProperty property { get; } = property;

    public AnimationCurve?[] curves { get; } = new AnimationCurve?[3];

    public bool isEmpty => curves[0] is null && curves[1] is null && curves[2] is null;

    /// <summary>"localPosition.x" and the like; false for names a clip cannot animate.</summary>
    public static bool TryParse(string propertyName, out AnimatedProperty property, out int component)
    {
        property = default;
        component = -1;
        var dot = propertyName.LastIndexOf('.');
        if (dot < 0 || dot != propertyName.Length - 2)
            return false;
        var index = Array.IndexOf(Names, propertyName[..dot]);
        component = propertyName[^1] - 'x';
        if (index < 0 || component is < 0 or > 2)
            return false;
        property = (AnimatedProperty)index;
        return true;
    }

    public float EndTime()
    {
        var end = 0f;
        foreach (var curve in curves)
        {
            if (curve is { length: > 0 })
                end = Math.Max(end, curve[curve.length - 1].time);
        }

        return end;
    }

    public void Apply(Transform root, float time, float weight = 1f)
    {
        var target = path.Length == 0 ? root : root.Find(path);
        if (target is null)
            return;
        var value = Read(target);
        for (var i = 0; i < 3; i++)
        {
            if (curves[i] is { } curve)
                value[i] += (curve.Evaluate(time) - value[i]) * weight;
        }

        Write(target, value);
    }

    private Vector3 Read(Transform target) => property switch
    {
        AnimatedProperty.LocalPosition => target.localPosition,
        AnimatedProperty.LocalScale => target.localScale,
        _ => target.localEulerAngles,
    };

    private void Write(Transform target, Vector3 value)
    {
        switch (property)
        {
            case AnimatedProperty.LocalPosition: target.localPosition = value; break;
            case AnimatedProperty.LocalScale: target.localScale = value; break;
            default: target.localEulerAngles = value; break;
        }
    }
}
