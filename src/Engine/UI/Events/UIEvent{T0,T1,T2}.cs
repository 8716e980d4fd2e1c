namespace Engine.UI;

/// <summary>A UI event with three arguments.</summary>
public class UIEvent<T0, T1, T2> : UIEventBase<Action<T0, T1, T2>>
{
    private static readonly Type[] Types = { typeof(T0), typeof(T1), typeof(T2) };

    public void Invoke(T0 arg0, T1 arg1, T2 arg2)
    {
        if (GetPersistentEventCount() > 0)
            InvokePersistent(Types, new[] { (object?)arg0, (object?)arg1, (object?)arg2 });
        foreach (var listener in CurrentListeners())
        {
            try
            {
                listener(arg0, arg1, arg2);
            }
            catch (Exception e)
            {
                Guard(e, listener);
            }
        }
    }

    protected override UIEventBase<Action<T0, T1, T2>> MemberwiseCloneEmpty() => (UIEvent<T0, T1, T2>)Activator.CreateInstance(GetType())!;
}
