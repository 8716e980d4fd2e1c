namespace SetLODVeyQuality;

/// <summary>The level at and below which <see cref="VeyQualityDisableObjs"/> hides its renderers.</summary>
public enum Vey_Quality
{
    Low = 0,
    Midle = 1,
}
