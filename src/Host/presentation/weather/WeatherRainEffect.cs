using Engine;

namespace WeathSystem;

/// <summary>The camera-attached rain: applies the per-level presets of every particle system below it as the weather changes.</summary>
public class WeatherRainEffect : Behaviour
{
    public List<WeatherParticlsData> ParticleSystems = new();

    /// <summary>The weather index last applied.</summary>
    public int m_level;

    /// <summary>Plays the rain of weather <paramref name="level"/>; level 0 stops it.</summary>
    public void RefreshInfo(int level)
    {
        m_level = level;
        if (level == 0)
        {
            foreach (var particles in ParticleSystems)
                particles.System?.Stop();
            return;
        }

        foreach (var particles in ParticleSystems)
        {
            if (!particles.HasEntry(level - 1))
                continue;
            particles.System?.Play();
            // The rain keeps one emission rate at every quality and leaves the particle limits alone.
            particles.SetModules(level - 1, particles.data[level - 1].m_rateOverTime);
        }
    }

    /// <summary>One step of a weather change: colours towards the level's entry, then positions and rotations.</summary>
    public void smooth(float t)
    {
        SmoothColor(t);
        if (m_level == 0)
            return;
        foreach (var particles in ParticleSystems)
        {
            if (particles.m_UseTransform && particles.HasEntry(m_level - 1))
                particles.setPositionAndRoatation(t, m_level - 1);
        }
    }

    public void SmoothColor(float t)
    {
        var index = Math.Max(m_level - 1, 0);
        foreach (var particles in ParticleSystems)
        {
            if (particles.m_StartColor && particles.HasEntry(index))
                particles.setColor(index, t);
        }
    }

    /// <summary>Remembers the reached position and rotation as the start of the next change.</summary>
    public void SetPos(int level)
    {
        if (m_level == 0)
            return;
        foreach (var particles in ParticleSystems)
        {
            if (particles.HasEntry(m_level - 1))
                particles.setpos(m_level - 1);
        }
    }

    protected override void Awake() => GetComponentsInChildren(true, ParticleSystems);
}
