namespace MavScript;

/// <summary>An asset folder with its packing rule.</summary>
[Serializable]
public class ABPackAssetInfo
{
    public string? path;
    public ABPackInfo? info;
}
