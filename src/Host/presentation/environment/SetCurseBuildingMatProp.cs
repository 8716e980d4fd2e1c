/*
 * Collects the distinct materials of the renderers under a room root when enabled, and wraps each
 * in a record that holds the material and its stored starting values. Every frame the public
 * fields are combined with those records and written to the materials, so a change to a field
 * shows at the next update. Disabling writes the stored values back from the same records. The
 * records therefore have to be built before the first write, and they are the only link between
 * collecting, writing and restoring.
 */
using System.Numerics;
using Engine;

namespace Pellam_T01;

/// <summary>
/// The curse fog over the materials of a ship room: each frame the fog switches and the fog shader's values (each
/// material's stored value plus an offset) are written; when disabled the switches go to 0 and the stored values go back.
/// </summary>
public class SetCurseBuildingMatProp : Behaviour
{
    /// <summary>
    /// These floors keep the clamped softness and noise values just above zero, however negative an
    /// offset is.
    /// </summary>
    private const float DepthSoftMin = 0.00001f;
    private const float DepthSoftMax = 10f;
    private const float NoiseMin = 0.000001f;

    // A stored depth offset at or above this is on the heavy scale, where the offsets count a hundredfold.
    private const float LargeDepthOffset = 100f;

    public Transform? RoomRoot;

    /// <summary>When its first element exists, only these objects' materials are adjusted.</summary>
    public SceneObject?[] IndependentAdjustmentMaterials = [];
    public Material?[] ExcludeMaterials = [];
    /// <summary>
    /// The two colours replace the material's values outright, whereas the numeric and vector
    /// fields from DepthOffset to SeriousDepthSoftOffset are added to stored ones, so 0 there
    /// leaves a material's own look.
    /// </summary>
    public Color LightTexColor = new(0.5f, 0.8f, 1f, 1f);
    public Color GostColor = new(0.13764706f, 0.21176471f, 0.13764706f, 1f);
    public float DepthOffset;
    public float DepthSoft;
    public float GostNoiseIntensity;
    public Vector4 GostNoiseSpeedXYTillingZW;
    public float DistorTexDistortionIntensity;
    public Vector4 DistorTexSpeedXYTillingZW;
    public float SeriousDepthOffset;
    public float SeriousDepthSoftOffset;
    public bool GostFogNoHeightRestrict;
    public bool DebugDepth;
    public float GostFogMildSeriousSW;
    public float GostFogMainSwitch;

    /// <summary>Adjust the shared materials instead of per-renderer copies.</summary>
    public bool OverWriteMat;
    public List<Material> SceneUsedMats = new();
    public List<CurseBuildingMatParameter> SceneMats = new();

    protected override void OnEnable() => Collect();

    protected override void Update()
    {
        foreach (var record in SceneMats)
            WriteFog(record);
    }

    protected override void OnDisable()
    {
        foreach (var record in SceneMats)
            Restore(record);
    }

    private void Collect()
    {
        if (!RoomRoot.IsAlive())
            return;
        SceneMats.Clear();
        var renderers = RoomRoot!.GetComponentsInChildren<Renderer>();
        // The records are already cleared here, so a root without renderers leaves nothing to
        // write or restore.
        if (renderers.Length == 0)
            return;
        SceneUsedMats.Clear();
        foreach (var renderer in renderers)
            AddOnce(OverWriteMat ? renderer.sharedMaterial : renderer.material);
        if (IndependentAdjustmentMaterials is [{ } first, ..] && first.IsAlive())
            CollectIndependent();
        // A missing first element turns the whole exclusion list off, even if later elements are
        // set. Null entries further on remove nothing, because AddOnce never lets a null into the
        // list.
        if (ExcludeMaterials is [{ } excluded, ..] && excluded.IsAlive())
        {
            foreach (var material in ExcludeMaterials)
                SceneUsedMats.Remove(material!);
        }

        // Records are made only after the exclusions, so an excluded material is neither written
        // nor restored.
        foreach (var material in SceneUsedMats)
            SceneMats.Add(new CurseBuildingMatParameter(material));
    }

    /// <summary>
    /// Replaces the room's list rather than adding to it, and takes shared materials whatever
    /// OverWriteMat says.
    /// </summary>
    private void CollectIndependent()
    {
        SceneUsedMats.Clear();
        foreach (var obj in IndependentAdjustmentMaterials)
        {
            if (!obj.IsAlive())
                continue;
            foreach (var renderer in obj!.GetComponentsInChildren<Renderer>())
                AddOnce(renderer.sharedMaterial);
        }
    }

    /// <summary>
    /// Renderers often share a material; keeping it once gives it a single record and a single
    /// write per frame.
    /// </summary>
    private void AddOnce(Material? material)
    {
        if (material is not null && !SceneUsedMats.Contains(material))
            SceneUsedMats.Add(material);
    }

    /// <summary>
    /// Each value is computed from the stored one, not from the material's present value, so
    /// offsets don't pile up from frame to frame.
    /// </summary>
    private void WriteFog(CurseBuildingMatParameter record)
    {
        var material = record.myMat;
        SetWherePresent(material, "_GostFogMainSwitch", GostFogMainSwitch);
        SetWherePresent(material, "_GostFogMildSeriousSW", GostFogMildSeriousSW);
        // Materials without this flag get the two switches only; the writes below skip the
        // property check and rely on the flag.
        if (!record.ifBuildShipUnlockFogShader)
            return;
        material.SetColor("_LightTexColor", LightTexColor);
        material.SetColor("_GostColor", GostColor);
        material.SetFloat("_GostFogNoHeightRestrict", GostFogNoHeightRestrict ? 1f : 0f);
        material.SetFloat("_DebugDepth", DebugDepth ? 1f : 0f);
        WriteDepthPair(record);
        material.SetFloat("_SeriousDepthOffset", record.original_SeriousDepthOffset + SeriousDepthOffset);
        material.SetFloat("_SeriousDepthSoftOffset", record.original_SeriousDepthSoftOffset + SeriousDepthSoftOffset);
        // A stored 0.8 with an offset of 0.5 gives 1.3 and is written as 1.
        material.SetFloat("_GostNoiseIntensity", Mathf.Clamp(record.original_GostNoiseIntensity + GostNoiseIntensity, NoiseMin, 1f));
        material.SetVector("_GostNoiseSpeedXYTillingZW", record.original_GostNoiseSpeedXYTillingZW + GostNoiseSpeedXYTillingZW);
        material.SetFloat("_DistorTexDistortionIntensity",
            Mathf.Clamp(record.original_DistorTexDistortionIntensity + DistorTexDistortionIntensity, NoiseMin, 5f));
        material.SetVector("_DistorTexSpeedXYTillingZW", record.original_DistorTexSpeedXYTillingZW + DistorTexSpeedXYTillingZW);
    }

    /// <summary>
    /// The stored depth offset picks the scale for both values, and softness scales the opposite
    /// way. With DepthOffset 2 and DepthSoft 3, a stored pair of 250 and 0.5 becomes 450 and 0.53,
    /// while 50 and 0.5 becomes 52 and 3.5.
    /// </summary>
    private void WriteDepthPair(CurseBuildingMatParameter record)
    {
        var large = record.original_DepthOffset >= LargeDepthOffset;
        var depthOffset = large ? DepthOffset * 100f : DepthOffset;
        var depthSoft = large ? DepthSoft * 0.01f : DepthSoft;
        record.myMat.SetFloat("_DepthOffset", record.original_DepthOffset + depthOffset);
        record.myMat.SetFloat("_DepthSoft", Mathf.Clamp(record.original_DepthSoft + depthSoft, DepthSoftMin, DepthSoftMax));
    }

    // The stored values go back as they were read, so that the next collection reads the material's own values again.
    private static void Restore(CurseBuildingMatParameter record)
    {
        var material = record.myMat;
        SetWherePresent(material, "_GostFogMainSwitch", 0f);
        SetWherePresent(material, "_GostFogMildSeriousSW", 0f);
        if (!record.ifBuildShipUnlockFogShader)
            return;
        material.SetFloat("_DepthOffset", record.original_DepthOffset);
        material.SetFloat("_DepthSoft", record.original_DepthSoft);
        material.SetFloat("_SeriousDepthOffset", record.original_SeriousDepthOffset);
        material.SetFloat("_SeriousDepthSoftOffset", record.original_SeriousDepthSoftOffset);
        material.SetFloat("_GostNoiseIntensity", record.original_GostNoiseIntensity);
        material.SetVector("_GostNoiseSpeedXYTillingZW", record.original_GostNoiseSpeedXYTillingZW);
        material.SetFloat("_DistorTexDistortionIntensity", record.original_DistorTexDistortionIntensity);
        material.SetVector("_DistorTexSpeedXYTillingZW", record.original_DistorTexSpeedXYTillingZW);
        material.SetFloat("_GostFogNoHeightRestrict", record.original_GostFogNoHeightRestrict);
        // Unlike the values above, this flag goes back to a fixed 0, not to a stored value.
        material.SetFloat("_DebugDepth", 0f);
    }

    /// <summary>
    /// Materials whose shader lacks the property are passed over, so the switches can be sent to
    /// every collected material.
    /// </summary>
    private static void SetWherePresent(Material material, string name, float value)
    {
        if (material.HasProperty(name))
            material.SetFloat(name, value);
    }
}
