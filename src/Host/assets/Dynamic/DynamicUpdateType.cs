/// <summary>The type column of the lists of on-demand bundles.</summary>
public enum DynamicUpdateType
{
    NONE = 0,
    DATA_TABLE = 1,
    UPDATE = 2,
    SPLIT = 3,
    VIDEO = 4,
}
