using System.Collections;
using System.Text;
using Engine;
using Engine.Networking;

namespace Vey.Collect;

/// <summary>The collector's link to the statistics service: its base address and the hidden host its uploads run on.</summary>
public static class HttpUtility
{
    public const int TimeoutSeconds = 4;
    private const string HostName = "RoutineContainer";

    /// <summary>The service's base address, taken from the client information; empty until the collector starts.</summary>
    public static string httpUrl { get; internal set; } = "";

    private static RoutineContainer? _routineContainer;

    /// <summary>The hidden host, made on first use and again when an earlier one has gone.</summary>
    public static RoutineContainer RoutineContainer
    {
        get
        {
            if (_routineContainer is not { } host || !host.IsAlive() || host.sceneObject.scene is not { isLoaded: true })
                _routineContainer = CreateHost();
            return _routineContainer;
        }
    }

    /// <summary>PUTs <paramref name="json"/> to <paramref name="url"/>; <paramref name="finished"/> learns whether the service took it (a 2xx answer).</summary>
    public static void CreateData(string url, string json, Action<bool>? finished = null) =>
        RoutineContainer.StartRoutine(Put(url, json, finished));

    private static IEnumerator Put(string url, string json, Action<bool>? finished)
    {
        var request = new WebRequest(url, WebRequest.kHttpVerbPUT, null, new UploadHandlerRaw(Encoding.UTF8.GetBytes(json))) { timeout = TimeoutSeconds };
        request.SetRequestHeader("accept", "*/*");
        request.SetRequestHeader("Content-Type", "application/json");
        request.SendWebRequest();
        while (!request.isDone)
            yield return null;
        var taken = request.result == WebRequestResult.Success && request.responseCode is >= 200 and < 300;
        request.Dispose();
        finished?.Invoke(taken);
    }

    private static RoutineContainer CreateHost()
    {
        var host = new SceneObject(HostName) { hideFlags = HideFlags.HideAndDontSave };
        EngineObject.DontDestroyOnLoad(host);
        return host.AddComponent<RoutineContainer>();
    }
}
