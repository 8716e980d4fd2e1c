using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Assets;
using MavScript;
using MavScript.Asset;

namespace Bench;

/// <summary>
/// One frame of the request processor with ten bundle requests: taking them from the pool, starting them, and the
/// update that completes and pools them again. Pooled requests should make the cycle allocate nothing. The reference
/// is the same cycle done plainly: ten request objects popped from a stack, filled, listed, completed and pushed back.
/// </summary>
[MemoryDiagnoser]
public class LoadRequestBenchmark
{
    private const int Requests = RequestProcessor._BUNDLE_LOAD_MAX_;

    private readonly AssetBundleData record = new();
    private readonly Stack<PlainRequest> plainPool = new();
    private readonly List<PlainRequest> plainRunning = new();
    private readonly Action<uint> completion;
    private RequestProcessor processor = null!;
    private string path = "";
    private uint completed;

    public LoadRequestBenchmark() => completion = hash => completed += hash;

    [GlobalSetup]
    public void Setup()
    {
        path = Path.Combine(Path.GetTempPath(), "load-request-bench.ab");
        var writer = new AssetBundleWriter();
        writer.Add("1", AssetKind.Text, TypeRegistry.NameOf(typeof(TextAsset)), [1]);
        writer.Save(path);
        processor = new RequestProcessor(new DoneLoads(AssetBundle.LoadFromFile(path)!));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        File.Delete(path);
    }

    [Benchmark(Baseline = true)]
    public uint PlainPooledRequests()
    {
        for (uint hash = 1; hash <= Requests; hash++)
        {
            var request = plainPool.Count > 0 ? plainPool.Pop() : new PlainRequest();
            request.hash = hash;
            request.path = "bundle";
            request.data = record;
            request.done = completion;
            plainRunning.Add(request);
        }

        foreach (var request in plainRunning)
        {
            request.done!(request.hash);
            request.done = null;
            request.data = null;
            plainPool.Push(request);
        }
        plainRunning.Clear();
        return completed;
    }

    [Benchmark]
    public uint StartAndCompleteTenBundleRequests()
    {
        for (uint hash = 1; hash <= Requests; hash++)
        {
            var request = processor.PopLoadRequest<BundleLoadRequest>(RequestType.Bundle);
            request.FileHash = hash;
            request.RealPath = "bundle";
            request.PoolData = record;
            request.LoadedAction = completion;
            processor.StartRequest(request);
        }

        processor.Update();
        return completed;
    }

    private sealed class PlainRequest
    {
        public uint hash;
        public string path = "";
        public AssetBundleData? data;
        public Action<uint>? done;
    }

    /// <summary>Loads that are done as soon as they start, all giving the one bundle.</summary>
    private sealed class DoneLoads(AssetBundle bundle) : IAsyncLoadSource, IAsyncLoad<AssetBundle>, IAsyncLoad<EngineObject>
    {
        public bool isDone => true;

        AssetBundle? IAsyncLoad<AssetBundle>.result => bundle;

        EngineObject? IAsyncLoad<EngineObject>.result => bundle;

        public IAsyncLoad<AssetBundle> LoadBundleFromFileAsync(string path) => this;

        public IAsyncLoad<EngineObject> LoadAssetAsync(AssetBundle bundle, string name, Type type) => this;
    }
}
