using Engine;

/// <summary>One particle burst as scene data: when, how many, how often and how likely.</summary>
[Serializable]
public sealed class PSBurst
{
    public float time;
    public MinMaxCurve count;
    public int cycleCount;
    public float repeatInterval;
    public float probability;

    public void Assign(ParticleSystem.Burst burst)
    {
        time = burst.time;
        count = burst.count;
        cycleCount = burst.cycleCount;
        repeatInterval = burst.repeatInterval;
        probability = burst.probability;
    }

    public ParticleSystem.Burst ToBurst() => new(time, count, cycleCount, repeatInterval) { probability = probability };
}
