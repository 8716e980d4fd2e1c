using Engine;
using Vey;

/// <summary>
/// The network-wait mask: switched on, it shows its spinner after <see cref="m_DelayShowLoading"/> seconds and switches
/// itself off after the time-out; switched off within the delay, nothing shows. Times are game time.
/// </summary>
public class UILoadingMask : Behaviour
{
    public const float DefaultTimeOut = 5f;

    public UILoadingView? m_LoadingView;
    public float m_DelayShowLoading = 1f;
    public float m_Timer = DefaultTimeOut;
    public bool m_CurrentState;
    public bool m_IsAutoTimer = true;
    public float m_DelayShow = -1f;
    public float m_TimeOut = DefaultTimeOut;

    /// <summary>The last mask created.</summary>
    public static UILoadingMask? Instance { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Switches the mask on (the spinner follows after the delay) or off (the spinner hides at once).</summary>
    public void SetState(bool b, float timeOut = DefaultTimeOut)
    {
        m_CurrentState = b;
        m_Timer = timeOut;
        m_IsAutoTimer = true;
        m_DelayShow = b ? m_DelayShowLoading : -1f;
        if (!b)
            m_LoadingView?.ShowLoading(false, false, null);
    }

    /// <summary>Shows or hides the spinner at once; the mask's state and timers stay as they are.</summary>
    public void SetState(bool b, bool animation, bool isAutoTimer = true) => m_LoadingView?.ShowLoading(b, animation, null);

    protected override void Update()
    {
        if (!m_CurrentState)
            return;
        var delta = Time.deltaTime;
        if (m_DelayShow > 0f)
        {
            m_DelayShow -= delta;
            if (m_DelayShow <= 0f)
            {
                m_DelayShow = -1f;
                m_LoadingView?.ShowLoading(true, true, null);
            }
        }
        if (!m_CurrentState || !m_IsAutoTimer)
            return;
        m_Timer -= delta;
        if (m_Timer > 0f)
            return;
        m_Timer = m_TimeOut;
        SetState(false, DefaultTimeOut);
    }
}
