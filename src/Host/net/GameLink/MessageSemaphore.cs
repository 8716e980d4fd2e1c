/// <summary>A counting semaphore whose check and wait are one step under its lock, so no unit is missed.</summary>
public class MessageSemaphore
{
    private int mResource;
    private readonly object lockObj = new();

    public void WaitResource() => WaitResource(1);

    public void WaitResource(int count)
    {
        lock (lockObj)
        {
            while (mResource < count)
                Monitor.Wait(lockObj);
            mResource -= count;
        }
    }

    /// <summary>Waits at most <paramref name="timeout"/>; false when the units did not arrive in time.</summary>
    public bool WaitResource(int count, TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (lockObj)
        {
            while (mResource < count)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(lockObj, (int)left) && mResource < count)
                    return false;
            }
            mResource -= count;
            return true;
        }
    }

    public void ProduceResrouce() => ProduceResrouce(1);

    public void ProduceResrouce(int count)
    {
        lock (lockObj)
        {
            mResource += count;
            Monitor.Pulse(lockObj);
        }
    }
}
