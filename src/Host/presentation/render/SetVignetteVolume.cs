using System.Numerics;
using Engine;

/// <summary>Drives the vignette override of the post-process volume on its object from its own fields, every frame.</summary>
public class SetVignetteVolume : Behaviour
{
    // Values nearer than this (squared, per component) count as unchanged and are not written.
    private const float SameSquared = 9.9999994e-11f;

    public bool m_VignetteSwitch = true;
    public Color m_Color = Color.white;
    public Vector2 m_Center = Vector2.Zero;
    public float m_Intensity = 0.3f;
    public float m_Smoothness = 0.6f;
    public bool m_Rounded = true;
    public Volume? m_Volume;
    public Vignette? m_Vignette;

    /// <summary>Turns the vignette on or off from the next frame.</summary>
    public void SetVignetteSwitch(bool enable) => m_VignetteSwitch = enable;

    protected override void Start() => m_Vignette = VolumeOverrides.Take<Vignette>(this, m_VignetteSwitch, out m_Volume);

    protected override void Update()
    {
        if (m_Vignette is not { } vignette)
            return;
        if (vignette.active != m_VignetteSwitch)
            vignette.active = m_VignetteSwitch;
        if (!m_VignetteSwitch)
            return;
        if (vignette.color.overrideState && Squared(vignette.color.value, m_Color) >= SameSquared)
            vignette.color.value = m_Color;
        if (vignette.center.overrideState && Vector2.DistanceSquared(vignette.center.value, m_Center) >= SameSquared)
            vignette.center.value = m_Center;
        if (vignette.intensity.overrideState && vignette.intensity.value != m_Intensity)
            vignette.intensity.value = m_Intensity;
        if (vignette.smoothness.overrideState && vignette.smoothness.value != m_Smoothness)
            vignette.smoothness.value = m_Smoothness;
        if (vignette.rounded.overrideState && vignette.rounded.value != m_Rounded)
            vignette.rounded.value = m_Rounded;
    }

    private static float Squared(Color a, Color b) =>
        (a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b) + (a.a - b.a) * (a.a - b.a);
}
