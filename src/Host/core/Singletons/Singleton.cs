using System.Reflection;
using System.Runtime.ExceptionServices;

/// <summary>
/// Base of the plain process-wide services: <see cref="Instance"/> creates the one <typeparamref name="T"/> on first use,
/// from any thread, and runs its <see cref="Initialize"/> once.
/// </summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();

    public static T Instance
    {
        get
        {
            var instance = _instance;
            if (instance is not null)
                return instance;
            lock (_lock)
            {
                if (_instance is null)
                {
                    // Stored before Initialize so that Initialize may reach Instance on its own thread.
                    _instance = Construct();
                    Interlocked.MemoryBarrier();
                    _instance.Initialize();
                }

                return _instance;
            }
        }
    }

    /// <summary>Runs once, right after the instance has been created.</summary>
    public virtual void Initialize()
    {
    }

    public virtual void Release()
    {
    }

    /// <summary>Per-tick hook, called only where a caller ticks the singleton.</summary>
    public virtual void OnUpdate(float delta)
    {
    }

    /// <summary>A new <typeparamref name="T"/>; the constructor's own exception reaches the caller, not the reflection wrapper.</summary>
    private static T Construct()
    {
        try
        {
            return new T();
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }
}
