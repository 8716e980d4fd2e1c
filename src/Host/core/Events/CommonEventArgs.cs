/// <summary>The payload of an event: its id and two user-data slots.</summary>
public class CommonEventArgs : GameEventArgs
{
    public int m_EventId;
    public object? m_UserData;

    public CommonEventArgs(EventId eventId, object? userData = null)
        : this((int)eventId, userData)
    {
    }

    public CommonEventArgs(int eventId, object? userData = null)
    {
        m_EventId = eventId;
        m_UserData = userData;
    }

    public override int Id => m_EventId;

    public object? UserData
    {
        get => m_UserData;
        set => m_UserData = value;
    }

    public object? UserData1 { get; set; }

    /// <summary>Resets the id and the first slot; <see cref="UserData1"/> is kept.</summary>
    public override void Clear()
    {
        m_EventId = 0;
        m_UserData = null;
    }
}
