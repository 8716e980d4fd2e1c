using Engine;

namespace Vey_VFXSetMatProperties;

/// <summary>
/// Copies colours and floats that animation clips key on this component into up to three shared materials of the skinned
/// mesh renderer beside it, once per frame after all updates. A slot works when its index is set and it names a property.
/// </summary>
public sealed class SkinMeshMatAnimation : Behaviour
{
    public int Mat01Name_Index = -1;
    public string? Mat01ColorPropName01;
    public string? Mat01ColorPropName02;
    public Color Mat01ColorPropValue01 = Color.white;
    public Color Mat01ColorPropValue02 = Color.white;
    public string? Mat01FloatPropName01;
    public string? Mat01FloatPropName02;
    public float Mat01FloatPropValue01;
    public float Mat01FloatPropValue02;
    public bool Mat01AllNull;

    public int Mat02Name_Index = -1;
    public string? Mat02ColorPropName01;
    public string? Mat02ColorPropName02;
    public Color Mat02ColorPropValue01 = Color.white;
    public Color Mat02ColorPropValue02 = Color.white;
    public string? Mat02FloatPropName01;
    public string? Mat02FloatPropName02;
    public float Mat02FloatPropValue01;
    public float Mat02FloatPropValue02;
    public bool Mat02AllNull;

    public int Mat03Name_Index = -1;
    public string? Mat03ColorPropName01;
    public string? Mat03ColorPropName02;
    public Color Mat03ColorPropValue01 = Color.white;
    public Color Mat03ColorPropValue02 = Color.white;
    public string? Mat03FloatPropName01;
    public string? Mat03FloatPropName02;
    public float Mat03FloatPropValue01;
    public float Mat03FloatPropValue02;
    public bool Mat03AllNull;

    public Material[]? _skinMeshMats;

    protected override void OnEnable()
    {
        if (GetComponent<SkinnedMeshRenderer>() is not { } skinned)
        {
            Log.Info("不是蒙皮物体，无效脚本");
            enabled = false;
            return;
        }
        Mat01AllNull = HasWork(Mat01Name_Index, Mat01ColorPropName01, Mat01ColorPropName02, Mat01FloatPropName01, Mat01FloatPropName02);
        Mat02AllNull = HasWork(Mat02Name_Index, Mat02ColorPropName01, Mat02ColorPropName02, Mat02FloatPropName01, Mat02FloatPropName02);
        Mat03AllNull = HasWork(Mat03Name_Index, Mat03ColorPropName01, Mat03ColorPropName02, Mat03FloatPropName01, Mat03FloatPropName02);
        _skinMeshMats = skinned.sharedMaterials;
    }

    protected override void LateUpdate()
    {
        if (_skinMeshMats is not { Length: > 0 } || !_skinMeshMats[0].IsAlive())
            return;
        if (Mat01AllNull)
            ApplySlot(Mat01Name_Index, Mat01ColorPropName01, Mat01ColorPropName02, Mat01FloatPropName01, Mat01FloatPropName02,
                Mat01ColorPropValue01, Mat01ColorPropValue02, Mat01FloatPropValue01, Mat01FloatPropValue02);
        if (Mat02AllNull)
            ApplySlot(Mat02Name_Index, Mat02ColorPropName01, Mat02ColorPropName02, Mat02FloatPropName01, Mat02FloatPropName02,
                Mat02ColorPropValue01, Mat02ColorPropValue02, Mat02FloatPropValue01, Mat02FloatPropValue02);
        if (Mat03AllNull)
            ApplySlot(Mat03Name_Index, Mat03ColorPropName01, Mat03ColorPropName02, Mat03FloatPropName01, Mat03FloatPropName02,
                Mat03ColorPropValue01, Mat03ColorPropValue02, Mat03FloatPropValue01, Mat03FloatPropValue02);
    }

    private static bool HasWork(int index, params string?[] names) => index >= 0 && names.Any(name => !string.IsNullOrEmpty(name));

    private void ApplySlot(int index, string? colorName01, string? colorName02, string? floatName01, string? floatName02,
        Color color01, Color color02, float float01, float float02)
    {
        if (index < _skinMeshMats!.Length && _skinMeshMats[index].IsAlive())
            SetMatPropertiesFun(_skinMeshMats[index], colorName01, colorName02, floatName01, floatName02, color01, color02, float01, float02);
    }

    /// <summary>Writes float 01, float 02, colour 01 and colour 02, each only where the material has that property.</summary>
    public static void SetMatPropertiesFun(Material material, string? colorName01, string? colorName02, string? floatName01, string? floatName02,
        Color color01, Color color02, float float01, float float02)
    {
        if (NoNullAndHavePro(material, floatName01))
            material.SetFloat(floatName01!, float01);
        if (NoNullAndHavePro(material, floatName02))
            material.SetFloat(floatName02!, float02);
        if (NoNullAndHavePro(material, colorName01))
            material.SetColor(colorName01!, color01);
        if (NoNullAndHavePro(material, colorName02))
            material.SetColor(colorName02!, color02);
    }

    public static bool NoNullAndHavePro(Material material, string? name) => !string.IsNullOrEmpty(name) && material.HasProperty(name);
}
