namespace Engine.Tweening;

/// <summary>How a tweened value type blends and moves on by whole cycles.</summary>
public interface ITweenMath<T>
{
    T Lerp(T start, T end, float t);

    /// <summary>The start of cycle <paramref name="cycles"/> of an incremental loop: start moved on by that many changes.</summary>
    T Offset(T start, T end, int cycles);
}
