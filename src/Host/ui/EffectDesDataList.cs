using ScriptableDictionaries;

/// <summary>The effect description list asset: effect descriptions by effect id.</summary>
public class EffectDesDataList : ScriptableDictionary<string, EffectDesData>
{
}
