using Engine;

namespace WeathSystem;

/// <summary>A scene component told by the weather system whenever the wind changes.</summary>
public class WeatherObject : Behaviour
{
    private WeatherSystem? subscribedTo;

    public virtual void RefreshInfo()
    {
    }

    protected override void Start()
    {
        if (!WeatherSystem.instance.IsAlive())
            return;
        subscribedTo = WeatherSystem.instance;
        subscribedTo!.del += RefreshInfo;
    }

    protected override void OnDestroy()
    {
        if (subscribedTo is null)
            return;
        subscribedTo.del -= RefreshInfo;
        subscribedTo = null;
    }
}
