/// <summary>The effect description list asset: effect descriptions by id.</summary>
// Stand-in until the UI toolkit: holds no effect descriptions yet.
public class EffectDesDataList : Engine.DataAsset
{
}
