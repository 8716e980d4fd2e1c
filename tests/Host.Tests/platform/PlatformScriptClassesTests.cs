using Lunet;

namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public sealed class PlatformScriptClassesTests : IDisposable
{
    private readonly PlatformRig rig = new();

    public void Dispose()
    {
        rig.Lua.Dispose();
        rig.Dispose();
    }

    [Fact]
    public void Scripts_record_events_with_a_parameter_text_or_a_table_and_see_only_the_registered_members()
    {
        rig.Lua.Global.Set("eventLog", rig.EventLog);

        var result = rig.Lua.DoString("""
            eventLog:Record('open_shop', 'tab=2')
            eventLog:Record_Params('buy', { sku = 'gems' })
            return eventLog.Updatable, eventLog.PendingRecords
            """);

        Assert.Equal([("open_shop", "tab=2"), ("buy", "sku = gems_")], rig.EventLog.PendingRecords);
        Assert.Equal(new object?[] { true, null }, result);
    }
}
