using System.Numerics;
using Engine;
using WaterSystem.Data;

/// <summary>A water clip: the wave look the sea takes while the clip plays.</summary>
public class WaterPlayableAsset : PlayableAsset, ITimelineClipAsset
{
    public int m_VisualSettings = 28;
    public float m_WinSpeed;
    public int m_WaveCount = 6;
    public float m_AvgSwellHeight = 0.1f;
    public int m_AvgWavelength = 5;
    public float m_WinDirection = 60f;
    public Vector2 m_WaterSpeed;

    public ClipCaps clipCaps => ClipCaps.Blending;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        var playable = ScriptPlayable<WaterPlayableBehaviour>.Create(graph);
        playable.GetBehaviour().waterdata = new WaterTimeLineData
        {
            m_VisualSettings = m_VisualSettings,
            m_WinSpeed = m_WinSpeed,
            m_WaveCount = m_WaveCount,
            m_AvgSwellHeight = m_AvgSwellHeight,
            m_AvgWavelength = m_AvgWavelength,
            m_WinDirection = m_WinDirection,
            m_WaterSpeed = m_WaterSpeed,
        };
        return playable;
    }
}
