using Engine;

/// <summary>Switches the bound spring bones off each processed frame and back on when the clip goes away.</summary>
public class SpringBonePlayableBehaviour : PlayableBehaviour
{
    public SpringBone? SpringBone;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not null)
            SpringBone = playerData as SpringBone;
        if (SpringBone.IsAlive())
            SpringBone!.m_Run = false;
    }

    public override void OnPlayableDestroy(Playable playable)
    {
        if (SpringBone.IsAlive())
            SpringBone!.m_Run = true;
    }
}
