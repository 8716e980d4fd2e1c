using Engine.Assets;
using Engine.Audio;
using Engine.Jobs;
using Engine.Navigation;
using Engine.Tweening;
using Engine.UI;

namespace Engine;

/// <summary>
/// Drives frames against a backend; <see cref="RunFrame"/> names every stage of a frame in order. Creating a loop starts a
/// fresh engine run: empty scenes, clocks at zero, no tweens, bodies, jobs or pooled targets left from an earlier one.
/// </summary>
public sealed class EngineLoop
{
    private bool quitRaised;
    private bool windowFocused = true;
    private bool windowMinimized;

    public EngineLoop(IBackend backend, IClock? clock = null)
    {
        this.backend = backend ?? throw new ArgumentNullException(nameof(backend));
        this.clock = clock ?? new StopwatchClock();
        MainThread.Claim();
        current = this;
        ResetRun(this.clock);
        Application.ClearQuitRequest();
        Screen.SetSize(backend.Width, backend.Height);
        SafeEvents.Raise(runStarted);
    }

    /// <summary>The loop created last.</summary>
    public static EngineLoop? current { get; private set; }

    /// <summary>After input, before the physics steps: for facilities that finish main-thread work each frame.</summary>
    public static event Action? earlyUpdate;

    /// <summary>After the canvases laid out, rebuilt and batched, before the cameras record.</summary>
    public static event Action? beforeRendering;

    /// <summary>When a loop is created, after the engine's own facilities started afresh.</summary>
    public static event Action? runStarted;

    /// <summary>After each physics step's FixedUpdate, its routines, the bodies and the fixed-step tweens.</summary>
    public static event Action? afterFixedUpdate;

    /// <summary>After Update, its routines, the tweens and the timelines; before LateUpdate.</summary>
    public static event Action? afterUpdate;

    /// <summary>After LateUpdate and the late tweens, before audio and rendering.</summary>
    public static event Action? afterLateUpdate;

    /// <summary>After the cameras recorded the scene: what draws over every camera (overlay canvases) records.</summary>
    public static event Action? afterRendering;

    /// <summary>After the frame is presented, the end-of-frame routines ran and the profiler wrote its line.</summary>
    public static event Action? endOfFrame;

    public IBackend backend { get; }

    public IClock clock { get; }

    /// <summary>Frames run by this loop.</summary>
    public int framesRun { get; private set; }

    /// <summary>One frame, stage by stage; each public event runs after the engine's own work of its stage.</summary>
    public void RunFrame()
    {
        var steps = ReadInput();
        RunEarlyWork();
        for (var i = 0; i < steps; i++)
            RunPhysicsStep();
        BehaviourRunner.RunStarts();
        BehaviourRunner.Run(BehaviourHook.Update);
        RoutineScheduler.RunFrameStage();
        AdvanceTweensAndTimelines();
        BehaviourRunner.Run(BehaviourHook.LateUpdate);
        AdvanceLateTweens();
        AudioDevices.Update();
        UpdateCanvases();
        if (OnDemandRendering.willCurrentFrameRender)
        {
            RenderCameras();
            RecordOverlayCanvases();
        }
        BehaviourRunner.Run(BehaviourHook.OnGUI);
        ExecuteAndPresent();
        RunEndOfFrame();
        DestroyQueue.Flush();
        RenderTexturePool.EndFrame();
        PlayerPrefs.SaveIfChanged();
        Debug.DispatchPending();
        framesRun++;
    }

    /// <summary>
    /// Runs frames until the backend closes, <see cref="Application.Quit"/> is called or <paramref name="maxFrames"/> have run,
    /// then raises the quit notices. Returns the frames run.
    /// </summary>
    public int Run(int? maxFrames = null)
    {
        MainThread.Claim();
        var frames = 0;
        var nextFrameAt = clock.Now;
        while (!backend.ShouldClose && !Application.quitRequested && (maxFrames is null || frames < maxFrames))
        {
            RunFrame();
            frames++;
            nextFrameAt = Pace(nextFrameAt);
        }

        Quit();
        return frames;
    }

    /// <summary>OnApplicationQuit to every running behaviour and <see cref="Application.quitting"/>, once.</summary>
    public void Quit()
    {
        if (quitRaised)
            return;
        quitRaised = true;
        BehaviourRunner.Notify(BehaviourHook.OnApplicationQuit);
        Application.RaiseQuitting();
        Application.isPlaying = false;
        Debug.DispatchPending();
    }

    /// <summary>
    /// A window that gains or loses focus, or is minimised or restored, tells the app as a phone would. Only changes
    /// of the window's state count, so a focus or pause set through <see cref="SetFocus"/>/<see cref="SetPause"/> stands
    /// until the window itself changes.
    /// </summary>
    private void FollowWindowState()
    {
        if (backend.IsFocused != windowFocused)
        {
            windowFocused = backend.IsFocused;
            SetFocus(windowFocused);
        }
        if (backend.IsMinimized != windowMinimized)
        {
            windowMinimized = backend.IsMinimized;
            SetPause(windowMinimized);
        }
    }

    /// <summary>Forwards a focus change to the behaviours and <see cref="Application.focusChanged"/>.</summary>
    public void SetFocus(bool hasFocus)
    {
        BehaviourRunner.Notify(hasFocus ? BehaviourHook.FocusGained : BehaviourHook.FocusLost);
        Application.SetFocus(hasFocus);
    }

    /// <summary>Forwards a pause or resume to the behaviours and <see cref="Application.pauseChanged"/>.</summary>
    public void SetPause(bool paused)
    {
        BehaviourRunner.Notify(paused ? BehaviourHook.Paused : BehaviourHook.Resumed);
        Application.SetPause(paused);
    }

    /// <summary>
    /// Every engine facility that keeps state across frames starts afresh here, in one list: a new loop is a new run
    /// however the last one ended.
    /// </summary>
    private static void ResetRun(IClock clock)
    {
        Time.ResetRun(clock);
        Debug.ResetRun();
        Input.ResetRun();
        BehaviourRunner.ResetRun();
        RoutineScheduler.ResetRun();
        DestroyQueue.ResetRun();
        SceneManager.ResetRun();
        AssetLoadQueue.ResetRun();
        JobScheduler.ResetRun();
        Physics.ResetRun();
        Physics2D.ResetRun();
        NavMesh.ResetRun();
        Tweens.ResetRun();
        PlayableDirector.ResetRun();
        VirtualCamera.ResetRun();
        AudioDevices.ResetRun();
        CanvasUpdateRegistry.ResetRun();
        LayoutGroup.ResetRun();
        GraphicRaycaster.ResetRun();
        EventSystem.ResetRun();
        SceneLights.ResetRun();
        RenderPipeline.ResetRun();
        OnDemandRendering.ResetRun();
        RenderTexturePool.ResetRun();
    }

    /// <summary>Input: the devices, the window's state, the screen's size and this frame's clocks; returns the physics steps due.</summary>
    private int ReadInput()
    {
        var raw = backend.BeginFrame();
        Graphics.frame.SnapshotGlobals();
        FollowWindowState();
        Screen.SetSize(backend.Width, backend.Height);
        Input.Advance(raw, backend.Height);
        var steps = Time.BeginFrame();
        Application.isPlaying = true;
        return steps;
    }

    /// <summary>Early work: asset loads whose reading finished are completed on the main thread.</summary>
    private static void RunEarlyWork()
    {
        AssetLoadQueue.Poll();
        SafeEvents.Raise(earlyUpdate);
    }

    private static void RunPhysicsStep()
    {
        BehaviourRunner.RunStarts();
        Time.BeginFixedStep();
        try
        {
            BehaviourRunner.Run(BehaviourHook.FixedUpdate);
            RoutineScheduler.RunAfterStep();
            Physics.Simulate(Time.fixedDeltaTime);
            Tweens.Update(UpdateType.Fixed, Time.fixedDeltaTime, Time.fixedDeltaTime);
            SafeEvents.Raise(afterFixedUpdate);
        }
        finally
        {
            Time.EndFixedStep();
        }
    }

    private static void AdvanceTweensAndTimelines()
    {
        Tweens.Update(UpdateType.Normal, Time.deltaTime, Time.unscaledDeltaTime);
        PlayableDirector.AdvanceAll();
        SafeEvents.Raise(afterUpdate);
    }

    private static void AdvanceLateTweens()
    {
        Tweens.Update(UpdateType.Late, Time.deltaTime, Time.unscaledDeltaTime);
        SafeEvents.Raise(afterLateUpdate);
    }

    private static void UpdateCanvases()
    {
        CanvasUpdateRegistry.UpdateCanvases();
        SafeEvents.Raise(beforeRendering);
    }

    private static void RenderCameras() => RenderPipeline.RenderFrame();

    private static void RecordOverlayCanvases()
    {
        CanvasUpdateRegistry.RecordOverlays();
        SafeEvents.Raise(afterRendering);
    }

    private void ExecuteAndPresent()
    {
        backend.EndFrame(Graphics.frame);
        Graphics.frame.Clear();
    }

    private static void RunEndOfFrame()
    {
        RoutineScheduler.RunEndOfFrame();
        Profiler.WriteFrame();
        SafeEvents.Raise(endOfFrame);
    }

    /// <summary>Waits out the rest of the frame when a target frame rate is set; returns when the next frame is due.</summary>
    private double Pace(double frameStartedAt)
    {
        var rate = Application.targetFrameRate;
        if (rate <= 0)
            return clock.Now;
        var due = frameStartedAt + 1.0 / rate;
        var now = clock.Now;
        // After a long stall, start counting afresh rather than rushing frames to catch up.
        if (due < now)
            return now;
        clock.WaitUntil(due);
        return due;
    }
}
