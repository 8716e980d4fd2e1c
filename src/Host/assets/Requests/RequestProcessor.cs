using Engine;

namespace MavScript.Asset;

/// <summary>
/// Schedules load requests: per kind at most 10 in flight, the rest waiting; each update polls the requests in
/// flight, completes and pools the finished ones, then starts the most recently parked waiting requests. Main thread only.
/// </summary>
public class RequestProcessor
{
    public const int _ASSET_LOAD_MAX_ = 10;
    public const int _BUNDLE_LOAD_MAX_ = 10;
    public const int _EDITOR_LOAD_MAX_ = 10;

    private const int KindCount = (int)RequestType.End;

    private static readonly int[] _requestMaxNum = { _ASSET_LOAD_MAX_, _BUNDLE_LOAD_MAX_, _EDITOR_LOAD_MAX_ };

    private readonly ObjectPool<LoadRequest>[] _loadRequestPoolMap = new ObjectPool<LoadRequest>[KindCount];
    private readonly List<LoadRequest>[] _waitingRequests = new List<LoadRequest>[KindCount];
    private readonly List<LoadRequest>[] _loadingRequests = new List<LoadRequest>[KindCount];

    // Keyed by kind and hash: a bundle and an asset whose hashes happen to be equal keep a request each.
    private readonly Dictionary<ulong, LoadRequest> _requestMap = new();

    public RequestProcessor(IAsyncLoadSource? loads = null)
    {
        var source = loads ?? EngineAsyncLoads.Instance;
        Func<LoadRequest>[] makers = [() => new AssetLoadRequest(source), () => new BundleLoadRequest(source), () => new EditorLoadRequest()];
        for (var kind = 0; kind < KindCount; kind++)
        {
            _loadRequestPoolMap[kind] = new ObjectPool<LoadRequest>(makers[kind], actionOnRelease: request => request.Clear());
            _waitingRequests[kind] = new List<LoadRequest>();
            _loadingRequests[kind] = new List<LoadRequest>();
        }
    }

    public T PopLoadRequest<T>(RequestType requestType) where T : LoadRequest => (T)_loadRequestPoolMap[(int)requestType].Get();

    /// <summary>Loads the request at once when its kind has room in flight, else parks it.</summary>
    public void StartRequest(LoadRequest request)
    {
        _requestMap[Key(request.RequestType, request.FileHash)] = request;
        var kind = (int)request.RequestType;
        if (_loadingRequests[kind].Count < _requestMaxNum[kind])
        {
            _loadingRequests[kind].Add(request);
            request.Load();
            return;
        }

        _waitingRequests[kind].Add(request);
        request.Wait();
    }

    /// <summary>
    /// The waiting or in-flight request of class <typeparamref name="T"/> for the hash. Null without a message when
    /// only a request of another class holds the hash; null with an error when none does.
    /// </summary>
    public T? FindRequest<T>(uint hash) where T : LoadRequest
    {
        var found = false;
        for (var kind = RequestType.Asset; kind < RequestType.End; kind++)
        {
            if (!_requestMap.TryGetValue(Key(kind, hash), out var request))
                continue;
            if (request is T wanted)
                return wanted;
            found = true;
        }

        if (!found)
            Log.Error("加载请求查找失败！逻辑有问题！");
        return null;
    }

    /// <summary>Drops the request from the map and returns it to its pool, which clears it.</summary>
    public void PushLoadRequest(LoadRequest request)
    {
        var key = Key(request.RequestType, request.FileHash);
        // A newer request of the same kind and file may have taken the entry meanwhile; it keeps it.
        if (_requestMap.TryGetValue(key, out var held) && ReferenceEquals(held, request))
            _requestMap.Remove(key);
        _loadRequestPoolMap[(int)request.RequestType].Release(request);
    }

    public void RemoveWaitingRequest(RequestType requestType, uint fileHash, bool isExecAction) =>
        RemoveRequest(_waitingRequests[(int)requestType], fileHash, isExecAction);

    public void RemoveLoadingRequest(RequestType requestType, uint fileHash, bool isExecAction) =>
        RemoveRequest(_loadingRequests[(int)requestType], fileHash, isExecAction);

    /// <summary>
    /// Takes the last request of the file out of the list, runs its completions when asked, and pools it. The engine
    /// operation of a request taken out of flight runs on; its result is not used.
    /// </summary>
    public void RemoveRequest(List<LoadRequest> requests, uint fileHash, bool isExecAction)
    {
        var index = requests.Count - 1;
        while (index >= 0 && requests[index].FileHash != fileHash)
            index--;
        if (index < 0)
            return;
        var request = requests[index];
        requests.RemoveAt(index);
        if (isExecAction)
            request.RunLoadedAction();
        PushLoadRequest(request);
    }

    /// <summary>Polls every request in flight, last kind and newest first; completes and pools those that finished.</summary>
    public void UpdateLoadingRequests()
    {
        for (var kind = KindCount - 1; kind >= 0; kind--)
        {
            var loading = _loadingRequests[kind];
            // A completion may take other requests out of this list; the index never runs past its end.
            for (var i = loading.Count - 1; i >= 0; i = Math.Min(i, loading.Count) - 1)
            {
                var request = loading[i];
                request.Update();
                if (request.State != LoadState.Loaded)
                    continue;
                loading.RemoveAt(i);
                request.Loaded();
                PushLoadRequest(request);
            }
        }
    }

    /// <summary>Fills the free places of each kind from its waiting requests, the most recently parked first.</summary>
    public void HandleWaitingRequests()
    {
        for (var kind = 0; kind < KindCount; kind++)
        {
            var waiting = _waitingRequests[kind];
            var loading = _loadingRequests[kind];
            var moves = Math.Min(_requestMaxNum[kind] - loading.Count, waiting.Count);
            for (var i = 0; i < moves; i++)
            {
                var request = waiting[^1];
                waiting.RemoveAt(waiting.Count - 1);
                request.Load();
                loading.Add(request);
            }
        }
    }

    public void Update()
    {
        UpdateLoadingRequests();
        HandleWaitingRequests();
    }

    /// <summary>Forgets every request; engine operations in flight are abandoned.</summary>
    public void Clear()
    {
        for (var kind = 0; kind < KindCount; kind++)
        {
            _loadRequestPoolMap[kind].Clear();
            _loadingRequests[kind].Clear();
            _waitingRequests[kind].Clear();
        }

        _requestMap.Clear();
    }

    private static ulong Key(RequestType kind, uint hash) => ((ulong)(uint)kind << 32) | hash;
}
