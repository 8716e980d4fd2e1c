using Engine;
using WaterSystem;
using WaterSystem.Data;

/// <summary>Gives the bound sea its clip's wave look each processed frame and its normal waves back when the clip goes away.</summary>
public class WaterPlayableBehaviour : PlayableBehaviour
{
    public WaterTimeLineData waterdata = new();
    public Water? water;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not null)
            water = playerData as Water;
        if (water.IsAlive())
            water!.TimeLineInfos(waterdata);
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        if (water.IsAlive())
            water!.SetWaves();
    }
}
