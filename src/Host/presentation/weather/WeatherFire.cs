/*
 * Matches a fire's particles and looping animation to the weather system's target wind.
 * RefreshInfo compares that target with state, applies the presets that have an entry for it,
 * starts the matching clip and records the new index. Separately, a routine started in OnEnable
 * and stopped in OnDisable republishes the circle colour as a shader global.
 */
using System.Collections;
using Engine;

namespace WeathSystem;

/// <summary>A bonfire-like effect that switches its particle presets and circle animation with the wind.</summary>
public class WeatherFire : WeatherObject
{
    public List<WeatherParticlsData> ParticleSystems = new();
    public Animation? FireCircleAnimation;
    public Color FireCircleColor = new(2.2344f, 0.6703f, 0f, 1f);

    /// <summary>The wind index applied.</summary>
    public int state;

    public int terrainBonfireColorID = Shader.PropertyToID("_BonfireAddColor");
    public Routine? fireAnimationRoutine;

    /// <summary>Applies the target wind's presets and animation, once per change of the target.</summary>
    public override void RefreshInfo()
    {
        // state starts at 0, so a target of 0 counts as already applied until another wind has
        // been.
        if (!WeatherSystem.instance.IsAlive() || WeatherSystem.instance!.m_ToWind == state)
            return;
        var wind = WeatherSystem.instance.m_ToWind;
        foreach (var particles in ParticleSystems)
        {
            // A particle system without an entry for this wind keeps its previous settings.
            if (!particles.HasEntry(wind))
                continue;
            particles.SetMaxParticles(wind);
            if (particles.m_UseTransform)
                particles.setPositionAndRoatation(1f, wind);
            particles.SetModules(wind, particles.GetRateOverTime(wind));
        }

        PlayFireAnimation(wind);
        // Recorded even if the clip was missing, so later refreshes do not repeat the work or the
        // warning.
        state = wind;
    }

    public void PlayFireAnimation(int to)
    {
        if (!FireCircleAnimation.IsAlive())
            return;
        // Clips are found by name: wind 2 needs a clip called "wind2".
        var clipName = string.Format("wind{0}", to);
        if (FireCircleAnimation![clipName] is not { } clip)
        {
            Log.WarningFormat("Wind{0} Animation is Null!", to);
            return;
        }

        clip.wrapMode = WrapMode.Loop;
        FireCircleAnimation.CrossFade(clipName, 0.1f);
    }

    public void UpdateFireCircleColor() => Shader.SetGlobalColor(terrainBonfireColorID, FireCircleColor);

    protected override void Awake() => GetComponentsInChildren(true, ParticleSystems);

    protected override void OnEnable()
    {
        if (!FireCircleAnimation.IsAlive())
            FireCircleAnimation = GetComponent<Animation>();
        // Restarts the clip for the last applied wind, without waiting for the target to change.
        PlayFireAnimation(state);
        if (FireCircleAnimation.IsAlive())
            fireAnimationRoutine = StartRoutine(KeepFireCircleColor());
    }

    protected override void OnDisable()
    {
        StopRoutine(fireAnimationRoutine);
        fireAnimationRoutine = null;
    }

    private IEnumerator KeepFireCircleColor()
    {
        while (true)
        {
            // Repeated each frame, so a changed FireCircleColor reaches the shaders while the
            // routine runs.
            UpdateFireCircleColor();
            yield return null;
        }
    }
}
