namespace Engine;

public enum ParticleSystemCurveMode
{
    Constant = 0,
    Curve = 1,
    /// <summary>A value between two curves, chosen per particle.</summary>
    TwoCurves = 2,
    /// <summary>A value between two constants, chosen per particle.</summary>
    TwoConstants = 3,
}
