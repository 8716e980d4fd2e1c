namespace MavScript;

/// <summary>Where assets come from: the project folders of a development layout, or bundles.</summary>
public enum AssetUseType
{
    EditorDeveloper = 0,
    AssetBundle = 1,
}
