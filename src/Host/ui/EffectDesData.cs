/// <summary>One effect description: its name, the asset path of the effect and its level.</summary>
public struct EffectDesData
{
    public string effName;
    public string path;
    public float level;
}
