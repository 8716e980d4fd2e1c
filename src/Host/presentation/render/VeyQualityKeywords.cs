/// <summary>The global shader keywords through which the graphics level reaches scene content.</summary>
public static class VeyQualityKeywords
{
    public const string Low = "_VEY_QUALITY_LOW";
    public const string Middle = "_VEY_QUALITY_MIDDLE";
    public const string High = "_VEY_QUALITY_HIGH";
}
