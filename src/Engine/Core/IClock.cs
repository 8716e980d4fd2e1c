namespace Engine;

/// <summary>The one time source of the engine: frame times, real time since start-up and frame pacing all read it.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed origin.</summary>
    double Now { get; }

    /// <summary>Blocks until <see cref="Now"/> reaches <paramref name="time"/>; a manual clock returns at once.</summary>
    void WaitUntil(double time);
}
