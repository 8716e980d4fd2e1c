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
