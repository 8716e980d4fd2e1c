using Engine;

namespace SetShaderGlobalVariablesC;

/// <summary>Three named global floats, published when enabled and, when asked, every frame with an own running time.</summary>
public class ShaderGlobalVariablesSet : Behaviour
{
    public string? variable01Name;
    public float variable01Value;
    public string? variable02Name;
    public float variable02Value;
    public string? variable03Name;
    public float variable03Value;
    public bool ifUpdate;

    /// <summary>Publishes an own running time; only with <see cref="ifUpdate"/>.</summary>
    public bool ifUseMyTime;
    public string? UseMyTimeVariableName;
    public float MyTimeSpeed = 1f;

    /// <summary>The accumulated own time.</summary>
    public float myDeltaTime;

    public void SetGlobalVariabValue(string? name, float value)
    {
        if (!string.IsNullOrEmpty(name))
            Shader.SetGlobalFloat(name, value);
    }

    protected override void OnEnable()
    {
        myDeltaTime = 0f;
        PublishPairs();
    }

    protected override void Update()
    {
        if (!ifUpdate)
            return;
        PublishPairs();
        if (!ifUseMyTime)
            return;
        myDeltaTime += Time.deltaTime * MyTimeSpeed;
        SetGlobalVariabValue(UseMyTimeVariableName, myDeltaTime);
    }

    private void PublishPairs()
    {
        SetGlobalVariabValue(variable01Name, variable01Value);
        SetGlobalVariabValue(variable02Name, variable02Value);
        SetGlobalVariabValue(variable03Name, variable03Value);
    }
}
