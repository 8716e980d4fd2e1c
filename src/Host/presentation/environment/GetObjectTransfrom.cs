using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A moving point light published to the shaders, and the fog-unlock fade over two lists of objects that the scene
/// buttons "Button01" and "Button02" start.
/// </summary>
public class GetObjectTransfrom : Behaviour
{
    private const string FadeProperty = "_GostFogMainSwitch";

    public SceneObject? RoleLight;
    public float LightRadius = 0.12f;
    public float LightEdgeSoft = 1f;
    public bool CircleOrCylinder;

    /// <summary>The next fade step writes 0.</summary>
    public bool resetZero;
    public float ChangeMatSpeed = 1f;
    public SceneObject?[] ChangeMatObj_B1 = [];
    public SceneObject?[] ChangeMatObj_B2 = [];
    public float tmieADD;
    public bool B1;
    public bool B2;

    private Button? button1;
    private Button? button2;

    protected override void OnEnable()
    {
        Shader.SetGlobalFloat("_PointLight01Area", LightRadius);
        Shader.SetGlobalFloat("_PointLight01Soft", LightEdgeSoft);
        Shader.SetGlobalFloat("_CircleOrCylinder", CircleOrCylinder ? 1f : 0f);
        HookButtons();
    }

    protected override void OnDisable()
    {
        button1?.onClick.RemoveListener(StartFade1);
        button2?.onClick.RemoveListener(StartFade2);
        button1 = button2 = null;
    }

    protected override void Update()
    {
        if (!RoleLight.IsAlive())
            return;
        var position = RoleLight!.transform.position;
        Shader.SetGlobalVector("_PointLightPos", new Vector4(position, 1f));
        if (B1)
            B1 = RunFade(ChangeMatObj_B1);
        if (B2)
            B2 = RunFade(ChangeMatObj_B2);
    }

    private void HookButtons()
    {
        var first = SceneObject.Find("Button01");
        var second = SceneObject.Find("Button02");
        if (first is null || second is null)
            return;
        button1 = first.GetComponent<Button>();
        button2 = second.GetComponent<Button>();
        button1?.onClick.AddListener(StartFade1);
        button2?.onClick.AddListener(StartFade2);
    }

    private void StartFade1()
    {
        tmieADD = 0f;
        B1 = true;
    }

    private void StartFade2()
    {
        tmieADD = 0f;
        B2 = true;
    }

    /// <summary>One fade step; false when the fade has ended.</summary>
    private bool RunFade(SceneObject?[] objects)
    {
        var wasReset = resetZero;
        FadeStep(objects);
        return !wasReset && tmieADD != 1f;
    }

    // The value advances once per object, so later objects of the list get the larger values.
    private void FadeStep(SceneObject?[] objects)
    {
        foreach (var obj in objects)
        {
            if (obj.IsAlive() && obj!.GetComponent<Renderer>()?.material is { } material && material.HasProperty(FadeProperty))
                material.SetFloat(FadeProperty, NextFadeValue());
        }
    }

    private float NextFadeValue()
    {
        if (resetZero)
        {
            resetZero = false;
            return 0f;
        }

        tmieADD = MathF.Min(1f, tmieADD + Time.deltaTime * ChangeMatSpeed);
        return tmieADD;
    }
}
