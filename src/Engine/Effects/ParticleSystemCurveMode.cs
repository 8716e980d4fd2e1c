namespace Engine;

public enum ParticleSystemCurveMode
{
    Constant = 0,
    TwoConstants = 2,
}
