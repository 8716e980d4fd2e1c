using Engine;
using Engine.Assets;
using Host.Tests.assets;
using Vey.Collect;

namespace Host.Tests.devtools;

/// <summary>A build without the collecting switch keeps no call of the collector, even with a usable service address.</summary>
[Collection(EngineCollection.Name)]
public sealed class AssetCollectorSwitchTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly TemporaryFolder resources = new();

    public AssetCollectorSwitchTests()
    {
        TypeRegistry.Register(typeof(ClientInfo).Assembly);
        Resources.folder = resources.Path;
        AssetCollectorTests.WriteClientInfo(resources.Path, "http://127.0.0.1:9");
    }

    public void Dispose()
    {
        Resources.folder = null;
        resources.Dispose();
        Application.Reset();
    }

    [Fact]
    public void Without_the_switch_init_and_add_are_not_called()
    {
        AssetCollector.Init();
        AssetCollector.Add(5, "p5");

        Assert.False(AssetCollector.IsRunning);
    }
}
