using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

/// <summary>The overlay's simple panel: pause the game and capture a profiler recording to a file.</summary>
public class GTestUISimple : GTestUIBase
{
    public Toggle? toggle_pause;
    public Toggle? toggle_perf;
    // The pipeline has no run-time debug UI to show or hide: this toggle stays unwired.
    public Toggle? toggle_pipelineDebug;

    private Routine? capture;

    public GTestUISimple() => uiGroupType = GTestUIMgr.UIGroupType.kSimple;

    /// <summary>The capture file for a local time: the data folder's "_vey_perf_" + "_MM_dd-HH_mm_ss" + ".raw".</summary>
    public static string CapturePath(DateTime localTime) =>
        Path.Combine(Application.persistentDataPath, string.Format("_vey_perf_{0}.raw", localTime.ToString("_MM_dd-HH_mm_ss", CultureInfo.InvariantCulture)));

    public void OnPauseToggled(bool paused)
    {
        if (Application.isDebugBuild)
            Time.timeScale = paused ? 0f : 1f;
    }

    /// <summary>On starts a fresh capture; off ends the running one.</summary>
    public void OnPerfToggled(bool on)
    {
        if (!Application.isDebugBuild || GTestUIMgr.Instance is not { } overlay)
            return;
        StopCapture();
        if (on)
            capture = StartRoutine(Capture(overlay.perfDuration, overlay.perfMaxMem));
    }

    protected override void Start()
    {
        toggle_pause?.onValueChanged.AddListener(OnPauseToggled);
        toggle_perf?.onValueChanged.AddListener(OnPerfToggled);
    }

    private IEnumerator Capture(float seconds, float maxMemoryMiB)
    {
        var path = CapturePath(DateTime.Now);
        Log.Info("perf file path : " + path);
        Profiler.logFile = path;
        Profiler.enableBinaryLog = true;
        Profiler.enabled = true;
        Profiler.maxUsedMemory = (int)maxMemoryMiB * 1024 * 1024;
        if (seconds <= 0f)
            yield break;
        // Scaled time: a paused game keeps the capture open until it runs again.
        yield return new WaitForSeconds(seconds);
        EndProfiler();
        capture = null;
    }

    private void StopCapture()
    {
        if (capture is not null)
            StopRoutine(capture);
        capture = null;
        EndProfiler();
    }

    private static void EndProfiler()
    {
        Profiler.enabled = false;
        Profiler.logFile = "";
    }
}
