using Engine;
using WaterSystem;
using WaterSystem.Data;

/// <summary>
/// Blends the water clips of a track by their weights, the sea's own look filling what the weights leave, and hands the
/// blend to the bound sea each processed frame.
/// </summary>
public class WaterPlayableMixerBehaviour : PlayableBehaviour
{
    private const float SameSpeed = 9.9999994e-11f;

    private static readonly WaterTimeLineData Zero = new();

    /// <summary>The record last applied.</summary>
    public WaterTimeLineData lastdata = new();

    /// <summary>The sea's own look, taken when its record changed other than by this mixer.</summary>
    public WaterTimeLineData defData = new();

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not Water water || !water.IsAlive())
            return;
        // A copy: the sea's record is overwritten by every blend applied, which must not become the default it fades to.
        if (!Same(water.timelinedata, lastdata))
            defData.CopyFrom(water.timelinedata);
        lastdata.CopyFrom(Zero);
        var weights = 0f;
        for (var i = 0; i < playable.GetInputCount(); i++)
        {
            if (playable.GetInput(i) is not ScriptPlayable<WaterPlayableBehaviour> clip)
                continue;
            var weight = playable.GetInputWeight(i);
            Accumulate(lastdata, clip.GetBehaviour().waterdata, weight);
            weights += weight;
        }

        Accumulate(lastdata, defData, 1f - weights);
        water.TimeLineInfos(lastdata);
    }

    private static void Accumulate(WaterTimeLineData sum, WaterTimeLineData data, float weight)
    {
        sum.m_WaveCount += (int)(weight * data.m_WaveCount);
        sum.m_AvgWavelength += (int)(weight * data.m_AvgWavelength);
        sum.m_VisualSettings += (int)(weight * data.m_VisualSettings);
        sum.m_AvgSwellHeight += weight * data.m_AvgSwellHeight;
        sum.m_WinSpeed += weight * data.m_WinSpeed;
        sum.m_WinDirection += weight * data.m_WinDirection;
        sum.m_WaterSpeed += weight * data.m_WaterSpeed;
    }

    private static bool Same(WaterTimeLineData a, WaterTimeLineData b) =>
        a.m_VisualSettings == b.m_VisualSettings && a.m_WinSpeed == b.m_WinSpeed && a.m_WaveCount == b.m_WaveCount &&
        a.m_AvgSwellHeight == b.m_AvgSwellHeight && a.m_AvgWavelength == b.m_AvgWavelength && a.m_WinDirection == b.m_WinDirection &&
        (a.m_WaterSpeed - b.m_WaterSpeed).LengthSquared() < SameSpeed;
}
