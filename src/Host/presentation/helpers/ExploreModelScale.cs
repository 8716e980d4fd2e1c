using System.Numerics;
using Engine;

/// <summary>A model with two sizes: state 1 shrinks towards <see cref="minScale"/>, any other state grows towards <see cref="maxScale"/>.</summary>
public class ExploreModelScale : Behaviour
{
    public float minScale;
    public float maxScale;
    public int curState;

    public void SetState(int state, bool init)
    {
        curState = state;
        if (init)
            EndAnim();
    }

    /// <summary>The scale at progress <paramref name="t"/> (0..1) of the change into the current state.</summary>
    public void DoUpdate(float t)
    {
        var range = maxScale - minScale;
        SetScale(curState == 1 ? maxScale - range * t : minScale + range * t);
    }

    public void EndAnim() => SetScale(curState == 1 ? minScale : maxScale);

    private void SetScale(float scale) => transform.localScale = new Vector3(scale);
}
