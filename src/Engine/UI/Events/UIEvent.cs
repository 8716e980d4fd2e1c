namespace Engine.UI;

/// <summary>A UI event without arguments (a click, a press).</summary>
public class UIEvent : UIEventBase<Action>
{
    private static readonly Type[] Types = Type.EmptyTypes;

    public void Invoke()
    {
        InvokePersistent(Types, Array.Empty<object?>());
        foreach (var listener in CurrentListeners())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Guard(e, listener);
            }
        }
    }

    protected override UIEventBase<Action> MemberwiseCloneEmpty() => (UIEvent)Activator.CreateInstance(GetType())!;
}
