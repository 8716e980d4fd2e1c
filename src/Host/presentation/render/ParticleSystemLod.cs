using Engine;

/// <summary>Gives one particle system the budget of the current graphics level, again after each quality change.</summary>
public class ParticleSystemLod : Behaviour
{
    public ParticleParam high = new();
    public ParticleParam middle = new();
    public ParticleParam low = new();

    /// <summary>The system driven; the one on the same object when not set.</summary>
    public ParticleSystem? particleSystem;

    /// <summary>The middle parameters for <c>Middle</c>, the high ones for <c>High</c>, the low ones for every other level.</summary>
    public ParticleParam GetParticleParam(SceneCameraManager.GameQualityEnum quality) => quality switch
    {
        SceneCameraManager.GameQualityEnum.Middle => middle,
        SceneCameraManager.GameQualityEnum.High => high,
        _ => low,
    };

    public ParticleParam GetCurrentParticleParam() => GetParticleParam(CurrentQuality);

    /// <summary>Applies a level's scale, particle budget, emission rate and bursts; without a particle system nothing changes.</summary>
    public void UpdateParticleSettings(SceneCameraManager.GameQualityEnum quality)
    {
        var param = GetParticleParam(quality);
        if (!particleSystem.IsAlive())
            return;
        transform.localScale = param.scale;
        var main = particleSystem!.main;
        main.maxParticles = param.maxParticles;
        var emission = particleSystem.emission;
        emission.enabled = param.maxParticles > 0;
        emission.rateOverTime = param.rateOverTime;
        var bursts = param.burstArr ?? [];
        emission.burstCount = bursts.Length;
        for (var i = 0; i < bursts.Length; i++)
            emission.SetBurst(i, bursts[i].ToBurst());
    }

    /// <summary>Takes the particle system of the same object when none is set; also the tools' validation.</summary>
    public void Validate()
    {
        if (!particleSystem.IsAlive())
            particleSystem = GetComponent<ParticleSystem>();
    }

    protected override void Awake() => Validate();

    protected override void OnEnable()
    {
        UpdateParticleSettings(CurrentQuality);
        GameLauncher.EventManager?.Subscribe((int)EventId.GAMEQUALITY_UPDATE, UpdateQuality);
    }

    protected override void OnDisable() => GameLauncher.EventManager?.Unsubscribe((int)EventId.GAMEQUALITY_UPDATE, UpdateQuality);

    // The level is read from the manager, which already holds the new one; the event's payload is not needed.
    private void UpdateQuality(object? sender, GameEventArgs e) => UpdateParticleSettings(CurrentQuality);

    private static SceneCameraManager.GameQualityEnum CurrentQuality => SceneCameraManager.Instance?.GameQuality ?? SceneCameraManager.GameQualityEnum.High;
}
