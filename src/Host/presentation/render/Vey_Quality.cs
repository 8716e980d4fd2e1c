/// <summary>The world scene's quality level for its global shader keywords.</summary>
public enum Vey_Quality
{
    Low = 0,
    Midle = 1,
    Hight = 2,
}
