using Engine;

/// <summary>The weather track, bound to a <see cref="WeatherTimeLine"/>.</summary>
public class WeatherPlayableTrack : TrackAsset
{
    public override Type? outputTargetType => typeof(WeatherTimeLine);
}
