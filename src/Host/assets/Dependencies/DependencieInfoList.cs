namespace MavScript;

/// <summary>The dependency relation by names, one <see cref="DependencieInfo"/> per asset.</summary>
public class DependencieInfoList
{
    public List<DependencieInfo> deps = new();
}
