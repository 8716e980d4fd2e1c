using Engine;

/// <summary>Holds the bound spring bones on every processed frame of the track.</summary>
public class SpringBonePlayableMixerBehaviour : PlayableBehaviour
{
    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is SpringBone bones && bones.IsAlive())
            bones.m_Run = false;
    }
}
