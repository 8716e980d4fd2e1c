using MavScript;

namespace Host.Tests.scripting;

/// <summary>A bundle loader whose raw-file table lists one file, whatever the manifest on disk says.</summary>
internal sealed class RawFileLoader(uint pathHash, string storedName) : AssetLoaderAB
{
    public override void Init()
    {
        base.Init();
        _rawHash2Name[pathHash] = storedName;
    }
}
