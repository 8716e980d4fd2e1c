using Engine;
using Engine.UI;

/// <summary>
/// The world scene's quality keywords and its day-to-night blend: the light's colour and the unlit objects' global colour
/// follow two gradients as <see cref="dayNightFactory"/> goes from day (0) to night (1).
/// </summary>
public class EnviromentSetting_BigWorld : Behaviour
{
    public const string StartLabel = "开始转换";
    public const string ResetLabel = "归零";

    private static readonly int GlobalColorLight = Shader.PropertyToID("_GlobalColor_Light");
    private static readonly int GlobalFloatLight = Shader.PropertyToID("_GlobalFloat_Light");

    public Vey_Quality ambientMode = Vey_Quality.Midle;
    public Vey_Quality ambientModeLase;
    public float dayNightFactory;
    public Light? light;
    public Gradient lightGradientColor = new();
    public Gradient globalColor_GradientColor = new();
    public bool beginChange;

    /// <summary>Turns on the one global quality keyword of the level: low, middle, or high for any other value.</summary>
    public void setKerword(Vey_Quality quality)
    {
        ambientModeLase = quality;
        Switch(VeyQualityKeywords.Low, quality == Vey_Quality.Low);
        Switch(VeyQualityKeywords.Middle, quality == Vey_Quality.Midle);
        Switch(VeyQualityKeywords.High, quality is not (Vey_Quality.Low or Vey_Quality.Midle));
    }

    protected override void OnEnable() => setKerword(ambientMode);

    protected override void Update()
    {
        if (ambientMode != ambientModeLase)
            setKerword(ambientMode);
        if (light.IsAlive())
            light!.color = lightGradientColor.Evaluate(dayNightFactory);
        Shader.SetGlobalColor(GlobalColorLight, globalColor_GradientColor.Evaluate(dayNightFactory));
        Shader.SetGlobalFloat(GlobalFloatLight, dayNightFactory);
    }

    protected override void LateUpdate()
    {
        if (beginChange)
            dayNightFactory = Math.Min(1f, dayNightFactory + Time.deltaTime);
    }

    protected override void OnGUI()
    {
        // The buttons' large centred text is theirs alone: the shared button style is put back after them.
        var style = ImmediateGui.skin.button;
        var (fontSize, alignment) = (style.fontSize, style.alignment);
        style.fontSize = 50;
        style.alignment = TextAnchor.MiddleCenter;
        try
        {
            DrawButtons();
        }
        finally
        {
            (style.fontSize, style.alignment) = (fontSize, alignment);
        }
    }

    private void DrawButtons()
    {
        var left = Screen.width / 2 - 120;
        if (ImmediateGui.Button(new Rect(left, Screen.height - 50, 240, 50), StartLabel))
            beginChange = true;
        if (ImmediateGui.Button(new Rect(left, Screen.height - 110, 240, 50), ResetLabel))
        {
            dayNightFactory = 0f;
            beginChange = false;
        }
    }

    private static void Switch(string keyword, bool on)
    {
        if (on)
            Shader.EnableKeyword(keyword);
        else
            Shader.DisableKeyword(keyword);
    }
}
