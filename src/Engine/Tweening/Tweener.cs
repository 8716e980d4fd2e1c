using System.Runtime.CompilerServices;

namespace Engine.Tweening;

/// <summary>A tween of one value from what its getter answers at the start to an end value, written through its setter.</summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;
    private readonly ITweenMath<T> math;
    private T endValue;
    private T startValue = default!;
    private bool fromSet;

    public Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, ITweenMath<T> math)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.math = math ?? throw new ArgumentNullException(nameof(math));
        this.endValue = endValue;
    }

    public T startValueRead => startValue;

    public T endValueSet => endValue;

    /// <summary>Starts from <paramref name="value"/> instead of what the getter answers; the value is set at once.</summary>
    public Tweener<T> From(T value)
    {
        startValue = value;
        fromSet = true;
        setter(value);
        return this;
    }

    /// <summary>A new end value; the start stays unless <paramref name="snapStartValue"/> reads it again now.</summary>
    public Tweener<T> ChangeEndValue(T value, bool snapStartValue = false)
    {
        endValue = value;
        if (snapStartValue)
            startValue = getter();
        return this;
    }

    protected override void Startup()
    {
        if (!fromSet)
            startValue = getter();
    }

    protected override void Evaluate(float progress, int loop)
    {
        var eased = EaseFunctions.Evaluate(effectiveEase, Directed(progress, loop));
        // Floats, the common case, blend without the call through the blending interface.
        if (typeof(T) == typeof(float) && (loopType != LoopType.Incremental || loop == 0))
        {
            var from = Unsafe.As<T, float>(ref startValue);
            var blended = from + (Unsafe.As<T, float>(ref endValue) - from) * eased;
            setter(Unsafe.As<float, T>(ref blended));
            return;
        }

        if (loopType == LoopType.Incremental && loop > 0)
        {
            setter(math.Lerp(math.Offset(startValue, endValue, loop), math.Offset(startValue, endValue, loop + 1), eased));
            return;
        }

        setter(math.Lerp(startValue, endValue, eased));
    }
}
