namespace Engine;

/// <summary>
/// Frame timing, read on the main thread. The loop samples the clock once at the start of each frame; the scaled
/// delta is capped at <see cref="maximumDeltaTime"/>, which also caps the physics steps a slow frame can owe
/// (0.3333 s at 0.02 s: at most 16). Inside FixedUpdate <see cref="deltaTime"/> and <see cref="time"/> read the
/// fixed step's values.
/// </summary>
public static class Time
{
    /// <summary>Decimal times (0.01 + 0.01, 0.05 + 0.1f) miss each other by a hair; comparisons of time allow this much.</summary>
    internal const double Tolerance = 1e-7;

    private static IClock clock = new StopwatchClock();
    private static double startTime;
    private static double lastFrameTime;
    private static double frameDelta;
    private static double unscaledFrameDelta;
    private static double scaledTime;
    private static double unscaledTimeTotal;
    private static double fixedTimeTotal;
    private static double fixedAccumulator;
    private static double smoothDelta;
    private static double levelLoadTime;
    private static float scale = 1f;
    private static double fixedStep = 0.02;
    private static float maxDelta = 1f / 3f;

    /// <summary>Scaled seconds of the current frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => (float)(inFixedStep ? fixedStep : frameDelta);

    public static float unscaledDeltaTime => (float)unscaledFrameDelta;

    /// <summary>Scaled seconds since start-up at the start of this frame (the step's time inside FixedUpdate).</summary>
    public static float time => (float)timeAsDouble;

    public static double timeAsDouble => inFixedStep ? fixedTimeTotal : scaledTime;

    public static float unscaledTime => (float)unscaledTimeTotal;

    /// <summary>
    /// Scaled seconds since the last single-mode scene load (since start-up before any): the clock of the shaders' "_Time",
    /// so that frames computed on the CPU and in a shader agree.
    /// </summary>
    public static float timeSinceLevelLoad => (float)timeSinceLevelLoadAsDouble;

    public static double timeSinceLevelLoadAsDouble => Math.Max(0, timeAsDouble - levelLoadTime);

    /// <summary>Real seconds since start-up, read live from the clock.</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    public static double realtimeSinceStartupAsDouble => clock.Now - startTime;

    /// <summary>
    /// Dates and times of day (local or UTC "now"), beside the frame clocks and independent of them; tests put a
    /// fake provider here. Readable from any thread.
    /// </summary>
    public static TimeProvider wallClock { get; set; } = TimeProvider.System;

    /// <summary>Frames begun so far; 1 during the first frame.</summary>
    public static int frameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public static long fixedStepCount { get; private set; }

    public static float timeScale
    {
        get => scale;
        set => scale = Math.Max(0f, value);
    }

    public static float fixedDeltaTime
    {
        get => (float)fixedStep;
        // Through decimal so 0.02f is stored as 0.02, not 0.0199999995: sums of frame times then meet steps exactly.
        set => fixedStep = (double)(decimal)Math.Max(0.0001f, value);
    }

    public static float fixedTime => (float)fixedTimeTotal;

    public static float maximumDeltaTime
    {
        get => maxDelta;
        set => maxDelta = Math.Max((float)fixedStep, value);
    }

    /// <summary>A damped average of recent scaled deltas.</summary>
    public static float smoothDeltaTime => (float)smoothDelta;

    public static bool inFixedTimeStep => inFixedStep;

    private static bool inFixedStep;

    internal static IClock source => clock;

    /// <summary>Starts the clocks over from <paramref name="newClock"/>'s current reading.</summary>
    internal static void ResetRun(IClock newClock)
    {
        clock = newClock;
        startTime = lastFrameTime = newClock.Now;
        frameDelta = unscaledFrameDelta = scaledTime = unscaledTimeTotal = fixedTimeTotal = fixedAccumulator = smoothDelta = levelLoadTime = 0;
        scale = 1f;
        fixedStep = 0.02;
        maxDelta = 1f / 3f;
        frameCount = 0;
        fixedStepCount = 0;
        inFixedStep = false;
    }

    /// <summary>Samples the clock for a new frame and returns how many physics steps are due.</summary>
    internal static int BeginFrame()
    {
        var now = clock.Now;
        unscaledFrameDelta = Math.Max(0, now - lastFrameTime);
        lastFrameTime = now;
        frameDelta = Math.Min(unscaledFrameDelta, maxDelta) * scale;
        scaledTime += frameDelta;
        unscaledTimeTotal += unscaledFrameDelta;
        smoothDelta = frameCount == 0 ? frameDelta : smoothDelta + (frameDelta - smoothDelta) * 0.2;
        frameCount++;
        fixedAccumulator += frameDelta;
        var steps = 0;
        // A step runs once strictly more than one whole interval is pending.
        while (fixedAccumulator - fixedStep > Tolerance)
        {
            fixedAccumulator -= fixedStep;
            steps++;
        }

        return steps;
    }

    /// <summary>A single-mode scene load starts <see cref="timeSinceLevelLoad"/> over.</summary>
    internal static void MarkLevelLoad() => levelLoadTime = timeAsDouble;

    internal static void BeginFixedStep()
    {
        fixedTimeTotal += fixedStep;
        fixedStepCount++;
        inFixedStep = true;
    }

    internal static void EndFixedStep() => inFixedStep = false;
}
