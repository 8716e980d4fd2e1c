using Engine;

namespace WaterSystem.Data;

/// <summary>The foam look of a surface preset; carried with the preset, the colour ramp has no foam row.</summary>
public class FoamSettings
{
    public int foamType;
    public AnimationCurve basicFoam = new(new Keyframe(0.25f, 0f), new Keyframe(1f, 1f));
    public AnimationCurve liteFoam = new(new Keyframe(0.2f, 0f), new Keyframe(0.4f, 1f), new Keyframe(0.7f, 0f));
    public AnimationCurve mediumFoam = new();
    public AnimationCurve denseFoam = new();
}
