/// <summary>The effect description list asset: effect descriptions by id.</summary>
// Completed with the UI toolkit.
public class EffectDesDataList
{
}
