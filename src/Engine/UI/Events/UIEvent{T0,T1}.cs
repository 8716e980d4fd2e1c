namespace Engine.UI;

/// <summary>A UI event with two arguments.</summary>
public class UIEvent<T0, T1> : UIEventBase<Action<T0, T1>>
{
    private static readonly Type[] Types = { typeof(T0), typeof(T1) };

    public void Invoke(T0 arg0, T1 arg1)
    {
        if (GetPersistentEventCount() > 0)
            InvokePersistent(Types, new[] { (object?)arg0, (object?)arg1 });
        foreach (var listener in CurrentListeners())
        {
            try
            {
                listener(arg0, arg1);
            }
            catch (Exception e)
            {
                Guard(e, listener);
            }
        }
    }

    protected override UIEventBase<Action<T0, T1>> MemberwiseCloneEmpty() => (UIEvent<T0, T1>)Activator.CreateInstance(GetType())!;
}
