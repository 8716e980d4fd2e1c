/*
 * Accumulates three scroll offsets from frame time and publishes them as shader values, one global
 * and two on materials. Enabling the component zeroes the offsets through InitGlobalVariab, Update
 * advances them while isCycleBattleScene is set, and disabling or destroying it resets the outputs
 * through InitMoveShadow. Animators get a plain speed instead of an offset.
 */
using System.Numerics;
using Engine;

namespace WeathSystem;

/// <summary>Scrolls the water, ground and cloud shadows of a looping battle scene and sets the speed of its animators.</summary>
public class CycleBattleSceneSpeedSetting : Behaviour
{
    // Past this the accumulated scroll values lose float precision; all three restart together.
    private const float AccumulatorLimit = 21602400f;

    /// <summary>
    /// While false, Update changes nothing and InitGlobalVariab only zeroes the offsets.
    /// </summary>
    public bool isCycleBattleScene;
    public Texture? lightCookMaskTex;
    public Vector4 lightCookMaskTexST = new(1f, 1f, 5f, 2f);
    public float lightCookMaskIntensity = 0.9f;
    public Material? waterMat;
    public Material? groundMat;
    public Animator? staticObjsAnim;
    public Animator? upWaterObjsAnim;
    public float groundMatUVSpeed = 1f;
    public float staticObjsAnimSpeed = 1f;
    public float waterMatUVSpeed = 1f;
    public float upWaterObjsAnimSpeed = 1f;
    public float cloundShadowSpeed = 0.3f;
    public float underWaterSpeed = 1f;
    public float upWaterSpeed = 1f;
    public float shadowSpeed = 1f;
    /// <summary>
    /// Running offsets rather than speeds: changing a speed field alters only later steps, so the
    /// scroll does not jump.
    /// </summary>
    public float myUpWaterDeltaTime;
    public float myUnderWaterDeltaTime;
    public float myShadowSpeedTime;

    public void SetGlobalVariabValue(string? name, float value)
    {
        if (name is not null)
            Shader.SetGlobalFloat(name, value);
    }

    /// <summary>Restarts the scroll values and, in a cycle battle scene, publishes the light cookie mask.</summary>
    public void InitGlobalVariab()
    {
        myUpWaterDeltaTime = 0f;
        myUnderWaterDeltaTime = 0f;
        myShadowSpeedTime = 0f;
        if (!isCycleBattleScene)
            return;
        Shader.SetGlobalTexture("_SpecMask", lightCookMaskTex);
        Shader.SetGlobalVector("_lightCookMaskTexST", lightCookMaskTexST);
        Shader.SetGlobalFloat("_lightCookMask", lightCookMaskIntensity);
    }

    /// <summary>Stops every scroll and puts the animators back to normal speed.</summary>
    public void InitMoveShadow()
    {
        // Writes fixed values only, so running from OnDestroy after OnDisable gives the same
        // result. The accumulated offsets stay as they are until InitGlobalVariab zeroes them on
        // the next enable.
        Shader.SetGlobalTexture("_SpecMask", null);
        Shader.SetGlobalFloat("_lightCookMask", 0f);
        groundMat?.SetFloat("_UnderWaterSpeed", 0f);
        if (staticObjsAnim.IsAlive())
            staticObjsAnim!.speed = 1f;
        waterMat?.SetFloat("_UpWaterSpeed", 0f);
        if (upWaterObjsAnim.IsAlive())
            upWaterObjsAnim!.speed = 1f;
        Shader.SetGlobalFloat("_UpWaterShadowSpeed", 0f);
    }

    protected override void OnEnable() => InitGlobalVariab();

    protected override void Update()
    {
        if (!isCycleBattleScene)
            return;
        var dt = Time.deltaTime;
        // With the default speeds, a frame of 0.02 s adds 0.02 * 1 * 0.3 = 0.006.
        myShadowSpeedTime += dt * shadowSpeed * cloundShadowSpeed;
        Shader.SetGlobalFloat("_UpWaterShadowSpeed", myShadowSpeedTime);
        // One offset over the limit restarts all three. The ground and water steps below then add
        // this frame's time to zero.
        if (myShadowSpeedTime > AccumulatorLimit || myUnderWaterDeltaTime > AccumulatorLimit || myUpWaterDeltaTime > AccumulatorLimit)
        {
            myShadowSpeedTime = 0f;
            myUnderWaterDeltaTime = 0f;
            myUpWaterDeltaTime = 0f;
        }

        if (groundMat is not null)
        {
            // Advances only while a ground material is set; the water offset below depends on its
            // own material in the same way.
            myUnderWaterDeltaTime += dt * underWaterSpeed * groundMatUVSpeed;
            groundMat.SetFloat("_UnderWaterSpeed", myUnderWaterDeltaTime);
        }

        // Assigned afresh each frame, not accumulated, so edits to the speed fields take effect at
        // the next Update.
        if (staticObjsAnim.IsAlive())
            staticObjsAnim!.speed = underWaterSpeed * staticObjsAnimSpeed;
        if (waterMat is not null)
        {
            myUpWaterDeltaTime += dt * upWaterSpeed * waterMatUVSpeed;
            waterMat.SetFloat("_UpWaterSpeed", myUpWaterDeltaTime);
        }

        if (upWaterObjsAnim.IsAlive())
            upWaterObjsAnim!.speed = upWaterSpeed * upWaterObjsAnimSpeed;
    }

    protected override void OnDisable() => InitMoveShadow();

    protected override void OnDestroy() => InitMoveShadow();
}
