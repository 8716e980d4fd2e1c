namespace Engine.UI;

/// <summary>A UI event with one argument (a new value, a position).</summary>
public class UIEvent<T0> : UIEventBase<Action<T0>>
{
    private static readonly Type[] Types = { typeof(T0) };

    public void Invoke(T0 arg0)
    {
        if (GetPersistentEventCount() > 0)
            InvokePersistent(Types, new[] { (object?)arg0 });
        foreach (var listener in CurrentListeners())
        {
            try
            {
                listener(arg0);
            }
            catch (Exception e)
            {
                Guard(e, listener);
            }
        }
    }

    protected override UIEventBase<Action<T0>> MemberwiseCloneEmpty() => (UIEvent<T0>)Activator.CreateInstance(GetType())!;
}
