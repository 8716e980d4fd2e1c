namespace Host.Tests.net.Http;

[Collection(EngineCollection.Name)]
public class DiagnosticsEndpointTests
{
    [Fact]
    public void The_network_diagnostics_ask_the_content_server_unless_configured_otherwise() =>
        Assert.Equal(
            [MavSetting.ContentServerRoot + "/ipinfo/json", MavSetting.ContentServerRoot + "/ipecho?format=json", MavSetting.ContentServerRoot + "/dns/resolve"],
            HttpRequestUtils._urls.Append(HttpRequestUtils.DnsQueryUrl));
}
