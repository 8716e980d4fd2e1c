using System.Numerics;
using Engine;

namespace Pellam_T01;

/// <summary>One material adjusted by <see cref="SetCurseBuildingMatProp"/> and the fog values it held when collected.</summary>
public class CurseBuildingMatParameter
{
    public const string FogShaderName = "Vey/BuildShipUnlockFog";

    public Material myMat;

    /// <summary>The material's shader is the unlock-fog shader.</summary>
    public bool ifBuildShipUnlockFogShader;
    public float original_DepthOffset;
    public float original_DepthSoft;
    public float original_SeriousDepthOffset;
    public float original_SeriousDepthSoftOffset;
    public float original_GostNoiseIntensity;
    public Vector4 original_GostNoiseSpeedXYTillingZW;
    public float original_DistorTexDistortionIntensity;
    public Vector4 original_DistorTexSpeedXYTillingZW;
    public float original_GostFogNoHeightRestrict;

    public CurseBuildingMatParameter(Material material)
    {
        myMat = material;
        ifBuildShipUnlockFogShader = material.shader.name == FogShaderName;
        if (ifBuildShipUnlockFogShader)
            ReadStoredValues();
    }

    private void ReadStoredValues()
    {
        original_DepthOffset = myMat.GetFloat("_DepthOffset");
        original_DepthSoft = myMat.GetFloat("_DepthSoft");
        original_SeriousDepthOffset = myMat.GetFloat("_SeriousDepthOffset");
        original_SeriousDepthSoftOffset = myMat.GetFloat("_SeriousDepthSoftOffset");
        original_GostNoiseIntensity = myMat.GetFloat("_GostNoiseIntensity");
        original_GostNoiseSpeedXYTillingZW = myMat.GetVector("_GostNoiseSpeedXYTillingZW");
        original_DistorTexDistortionIntensity = myMat.GetFloat("_DistorTexDistortionIntensity");
        original_DistorTexSpeedXYTillingZW = myMat.GetVector("_DistorTexSpeedXYTillingZW");
        original_GostFogNoHeightRestrict = myMat.GetFloat("_GostFogNoHeightRestrict");
    }
}
