using Engine;

/// <summary>Drives the depth-of-field override of the post-process volume on its object from its own fields, every frame.</summary>
public class SetDepthOfFieldVolume : Behaviour
{
    private const float NearestFocus = 0.1f;

    public bool m_DepthOfFieldSwitch;
    public float m_FocusDistance;
    public int m_FocalLength = 1;
    public float m_Aperture = 1f;
    public int m_BladeCount = 3;
    public Volume? m_Volume;
    public DepthOfField? m_DepthOfField;

    protected override void Start() => m_DepthOfField = VolumeOverrides.Take<DepthOfField>(this, m_DepthOfFieldSwitch, out m_Volume);

    protected override void Update()
    {
        if (m_DepthOfField is not { } depthOfField)
            return;
        depthOfField.active = m_DepthOfFieldSwitch;
        if (!m_DepthOfFieldSwitch || depthOfField.mode is not { overrideState: true, value: DepthOfFieldMode.Bokeh })
            return;
        if (depthOfField.focusDistance.overrideState)
        {
            if (m_FocusDistance <= NearestFocus)
                m_FocusDistance = NearestFocus;
            depthOfField.focusDistance.value = m_FocusDistance;
        }
        if (depthOfField.focalLength.overrideState)
            depthOfField.focalLength.value = m_FocalLength;
        if (depthOfField.aperture.overrideState)
            depthOfField.aperture.value = m_Aperture;
        if (depthOfField.bladeCount.overrideState)
            depthOfField.bladeCount.value = m_BladeCount;
    }
}
