using Engine;

/// <summary>A weather clip: a curve over the clip handed to the bound weather controller.</summary>
public class WeatherPlayableAsset : PlayableAsset, ITimelineClipAsset
{
    public WeatherPlayableBehaviour behav = new();
    public AnimationCurve m_Curve = new();

    public ClipCaps clipCaps => ClipCaps.Blending | ClipCaps.Extrapolation;

    public override Playable CreatePlayable(PlayableGraph graph, SceneObject owner)
    {
        behav.data = m_Curve;
        return ScriptPlayable<WeatherPlayableBehaviour>.Create(graph, behav);
    }
}
