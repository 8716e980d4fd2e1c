namespace MavScript;

/// <summary>One asset's bundle and that bundle's dependencies, by name instead of by hash.</summary>
public class DependencieInfo
{
    public string assetPath = "";

    public string bundleName = "";

    public List<string> dependencies = new();
}
