using Engine;

/// <summary>Evaluates its curve over the clip and hands the value to the bound weather controller.</summary>
public class WeatherPlayableBehaviour : PlayableBehaviour
{
    public AnimationCurve? data;
    public WeatherTimeLine? weather;

    public override void ProcessFrame(Playable playable, FrameData info, object? playerData)
    {
        if (playerData is not null)
            weather = playerData as WeatherTimeLine;
        if (!weather.IsAlive())
        {
            Log.Error("timeline没有找到天气的控制器");
            return;
        }

        var duration = playable.GetDuration();
        var t = duration > 0 ? (float)(playable.GetTime() / duration) : 0f;
        weather!.SetInfo(data?.Evaluate(t) ?? 0f);
    }
}
