using Engine;

namespace Vey.Collect;

/// <summary>The build's identity for the asset-usage service, written into the built-in resource "clientinfo" when the build is made.</summary>
public sealed class ClientInfo : DataAsset
{
    public const string ResourceName = "clientinfo";

    public string? branch;

    public string? version;

    /// <summary>The statistics service's base address; empty sends nothing.</summary>
    public string? collectUrl;

    public string deviceType => "android";
}
