using ScriptableDictionaries;

namespace MavScript;

/// <summary>The pool configuration asset: template project paths to their pool configuration.</summary>
public class AssetGoPoolConfigData : ScriptableDictionary<string, PoolConfigInfo>
{
}
