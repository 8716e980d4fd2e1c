using System.Collections;
using System.Globalization;
using Engine;

namespace Vey;

/// <summary>
/// Waits and delays for the scripts: shared wait objects (one per distinct duration and kind of time, so scripts that
/// wait in loops allocate none per step) and routines started on a given component or on a hidden host.
/// </summary>
public static partial class YieldUtils
{
    private const float LongWaitSeconds = 5f;

    private static readonly Engine.WaitForEndOfFrame endOfFrame = Engine.WaitForEndOfFrame.instance;
    private static readonly WaitForFixedUpdate stepUpdate = WaitForFixedUpdate.instance;
    private static readonly Dictionary<float, Engine.WaitForSeconds> _waitSecondsCache = new(256);
    private static readonly Dictionary<float, Engine.WaitForSecondsRealtime> _waitSecondsRealTimeCache = new(256);

    public static WaitForFixedUpdate WaitForStepUpdate() => stepUpdate;

    public static Engine.WaitForEndOfFrame WaitForEndOfFrame() => endOfFrame;

    public static Engine.WaitForSeconds WaitForSeconds(float seconds) =>
        Cached(_waitSecondsCache, seconds, "wait for too long ??? time : {0}", static s => new Engine.WaitForSeconds(s));

    public static Engine.WaitForSecondsRealtime WaitForSecondsRealtime(float seconds) =>
        Cached(_waitSecondsRealTimeCache, seconds, "wait for real time too long ??? time : {0}", static s => new Engine.WaitForSecondsRealtime(s));

    /// <summary>Runs <paramref name="callback"/> after <paramref name="delay"/> seconds of game time, on <paramref name="context"/>.</summary>
    public static Routine? DelayAction(Behaviour? context, Action? callback, float delay)
    {
        if (!CheckCallback(context, callback))
            return null;
        return RoutineUtil.DoDelayByContext(context!, delay, callback);
    }

    public static void StopDelayAction(Behaviour? context, Routine? routine)
    {
        if (routine is null)
        {
            Log.Error("YieldUtils -> StopDelay: coroutine null Context: " + NameOf(context));
            return;
        }

        context!.StopRoutine(routine);
    }

    /// <summary>Runs <paramref name="callback"/> at the end of this frame, on <paramref name="context"/>.</summary>
    public static Routine? DoEndOfFrame(Behaviour? context, Action? callback)
    {
        if (!CheckCallback(context, callback))
            return null;
        return RoutineUtil.DoEndOfFrame(context!, callback);
    }

    public static Routine DelayActionWithOutContext(Action? callback, float delay) => RoutineUtil.DoDelayAction(delay, callback);

    public static void StopDelayActionWithOutContext(Routine? routine) => RoutineUtil.StopDelayAction(routine);

    public static Routine StartRoutine(IEnumerator routine) => RoutineUtil.NStartRoutine(routine);

    public static void StopRoutine(Routine? routine) => RoutineUtil.NStopRoutine(routine);

    private static TWait Cached<TWait>(Dictionary<float, TWait> cache, float seconds, string longWaitFormat, Func<float, TWait> create)
    {
        if (cache.TryGetValue(seconds, out var wait))
            return wait;
        if (seconds > LongWaitSeconds)
            Log.Info(string.Format(CultureInfo.CurrentCulture, longWaitFormat, seconds));
        wait = create(seconds);
        cache.Add(seconds, wait);
        return wait;
    }

    private static bool CheckCallback(Behaviour? context, Action? callback)
    {
        if (callback is not null)
            return true;
        Log.Error("YieldUtils -> DelayAction Para null ...... Context: " + NameOf(context));
        return false;
    }

    private static string NameOf(Behaviour? context) => context is null ? "null" : context.name;
}
