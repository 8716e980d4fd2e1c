using System.Globalization;

/// <summary>Config ids (as decimal text) from object ids and levels; each kind of config owns a range starting at its base.</summary>
public static class ConfigUtils
{
    public const int Building = 100000;
    public const int CombineBuilding = 200000;
    public const int CombineObject = 300000;
    public const int CombineResource = 400000;
    public const int CombineFactory = 500000;

    public static string GetBuildingConfigId(int buildingId, int level) => Text(buildingId);

    public static string GetCombineBuildingConfigId(int buildingId, int level) => Text(buildingId + level);

    public static string GetCombineObjectConfigId(int objectId, int level) => Text(objectId + level);

    /// <summary>An object config id moved into the resource range; text that is not an integer throws.</summary>
    public static string GetCombineResourceConfigId(string objectConfigId) =>
        Text(int.Parse(objectConfigId) + (CombineResource - CombineObject));

    public static string GetCombineFactoryConfigId(int buildingId, int level) =>
        Text(buildingId + level + (CombineFactory - Building));

    private static string Text(int id) => id.ToString(CultureInfo.InvariantCulture);
}
