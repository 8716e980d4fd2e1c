using Engine;

/// <summary>Shows or hides its effect object at the clip's chosen moment, starting its particles when asked.</summary>
public class EffectPlayPlayableBehaviour : PlayableBehaviour
{
    public SceneObject? m_EffectObj;
    public EffcetPlayTiming m_EffcetPlayTiming;
    public bool m_Active = true;
    public bool m_PlayParticles;
    public ParticleSystem[] m_particleSystems = [];

    public override void OnBehaviourPlay(Playable playable, FrameData info) => SwitchAt(EffcetPlayTiming.OnClipPlay);

    public override void OnBehaviourPause(Playable playable, FrameData info) => SwitchAt(EffcetPlayTiming.OnClipPause);

    public override void OnGraphStop(Playable playable) => SwitchAt(EffcetPlayTiming.OnGraphStop);

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is SceneObject)
            SwitchAt(EffcetPlayTiming.OnClipFrame);
    }

    private void SwitchAt(EffcetPlayTiming moment)
    {
        if (m_EffcetPlayTiming != moment || !m_EffectObj.IsAlive())
            return;
        m_EffectObj!.SetActive(m_Active);
        m_particleSystems = m_EffectObj.GetComponentsInChildren<ParticleSystem>();
        if (!m_PlayParticles)
            return;
        foreach (var particles in m_particleSystems)
            particles.Play();
    }
}
