using Engine;
using WeathSystem;

/// <summary>
/// A cut-scene's water level: after a delay it plays its curve over a few seconds straight into the weather system's
/// water level, once.
/// </summary>
public class WeatherTimeLine : Behaviour
{
    private const string WeatherSystemPath = "SceneContainer/LandCityScene(Clone)/LandCity/WeatherSystem";

    /// <summary>Water level over the normalised run time.</summary>
    public AnimationCurve anim = new();

    public WeatherSystem? WeatherSystem;
    public float m_delayTime = 17f;
    public float m_time = 3f;
    public float m_Starttime;
    public bool m_run;

    /// <summary>The last normalised run time.</summary>
    public float value;

    public void StartRun()
    {
        m_run = true;
        m_Starttime = Time.time;
    }

    public void SetInfo(float info)
    {
    }

    protected override void Start()
    {
        if (!WeatherSystem.IsAlive())
            WeatherSystem = SceneObject.Find(WeatherSystemPath)?.GetComponent<WeatherSystem>();
        TimerManager.Instance.AddOneShotTask(m_delayTime, StartRun)?.SetOwner(this);
    }

    protected override void Update()
    {
        if (!m_run || !WeatherSystem.IsAlive())
            return;
        var t = Mathf.Clamp01((Time.time - m_Starttime) / m_time);
        value = t;
        if (t >= 1f)
            m_run = false;
        WeatherSystem!.SetWaterHeightValue(anim.Evaluate(t));
    }
}
