using Engine;

/// <summary>Bakes a side level's water colour gradient into a ramp and publishes it with the level's water depths.</summary>
public class Vey_SmallWorld_WaterContraller : Behaviour
{
    public Gradient WaterGradient02 = new();
    public float WaterDepthOffset;
    public float WaterDepth;
    public Texture2D? RampTexture;

    protected override void OnEnable() => InitWater();

    public void InitWater()
    {
        Vey_World_WaterContraller.GenRampTexture(WaterGradient02, ref RampTexture, Vey_World_WaterContraller.RampWidth, 1);
        Shader.SetGlobalTexture("_VeysmallWorld_UnderwaterTexture", RampTexture);
        Shader.SetGlobalFloat("_VeysmallWorld_WaterDepthOffset", WaterDepthOffset);
        Shader.SetGlobalFloat("_VeysmallWorld_WaterDepth", WaterDepth);
    }
}
