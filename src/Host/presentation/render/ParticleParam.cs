using System.Numerics;
using Engine;

/// <summary>A particle system's budget at one graphics level.</summary>
[Serializable]
public sealed class ParticleParam
{
    /// <summary>The local scale of the component's object at this level.</summary>
    public Vector3 scale = Vector3.One;

    public int maxParticles;
    public MinMaxCurve rateOverTime;

    /// <summary>The bursts at this level; none when missing.</summary>
    public PSBurst[]? burstArr;
}
