using Engine;

/// <summary>An effect clip: which scene object it shows or hides, when, and whether it starts the object's particles.</summary>
public class EffectPlayPlayableAsset : PlayableAsset, ITimelineClipAsset
{
    public ExposedReference<SceneObject> m_EffectObj;
    public EffcetPlayTiming m_EffcetPlayTiming;
    public bool m_Active = true;
    public bool m_PlayParticles;

    public ClipCaps clipCaps => ClipCaps.Blending | ClipCaps.Extrapolation;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var playable = ScriptPlayable<EffectPlayPlayableBehaviour>.Create(graph);
        var behaviour = playable.GetBehaviour();
        behaviour.m_EffectObj = m_EffectObj.Resolve(graph.GetResolver());
        behaviour.m_EffcetPlayTiming = m_EffcetPlayTiming;
        behaviour.m_Active = m_Active;
        behaviour.m_PlayParticles = m_PlayParticles;
        return playable;
    }
}
