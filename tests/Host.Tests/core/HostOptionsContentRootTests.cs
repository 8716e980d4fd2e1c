namespace Host.Tests.core;

[Collection(EngineCollection.Name)]
public sealed class HostOptionsContentRootTests : IDisposable
{
    private readonly (string, string, string, string, string[], string) saved =
        (MavSetting.ContentServerRoot, MavSetting.client_param_url, MavSetting.client_param_url_finale, MavSetting.client_param_url_private,
            HttpRequestUtils._urls, HttpRequestUtils.DnsQueryUrl);

    public void Dispose() =>
        (MavSetting.ContentServerRoot, MavSetting.client_param_url, MavSetting.client_param_url_finale, MavSetting.client_param_url_private,
            HttpRequestUtils._urls, HttpRequestUtils.DnsQueryUrl) = saved;

    [Fact]
    public void ApplyingTheContentRoot_MovesEveryEndpointMadeFromIt()
    {
        HostOptions.Parse(["--content-root", "http://127.0.0.1:9123/"], out _)!.ApplyContentRoot();

        Assert.Equal("http://127.0.0.1:9123", MavSetting.ContentServerRoot);
        Assert.Equal(
            [
                "http://127.0.0.1:9123/client_param", "http://127.0.0.1:9123/client_param_finale", "http://127.0.0.1:9123/client_param",
                "http://127.0.0.1:9123/vey/hotresource/android/1.0.0/Res", "http://127.0.0.1:9123/vey/dyresource",
                "http://127.0.0.1:9123/ipinfo/json", "http://127.0.0.1:9123/ipecho?format=json", "http://127.0.0.1:9123/dns/resolve",
            ],
            [
                MavSetting.client_param_url, MavSetting.client_param_url_finale, MavSetting.client_param_url_private,
                string.Format(MavSetting.RES_CDN_URL_ROOT, "android", "1.0.0"), MavSetting.DYRES_CDN_URL_ROOT,
                .. HttpRequestUtils._urls, HttpRequestUtils.DnsQueryUrl,
            ]);
    }

    [Fact]
    public void WithoutTheOption_TheEndpointsStay()
    {
        HostOptions.Parse(["--headless"], out _)!.ApplyContentRoot();

        Assert.Equal(saved.Item1, MavSetting.ContentServerRoot);
        Assert.Equal(saved.Item2, MavSetting.client_param_url);
    }
}
