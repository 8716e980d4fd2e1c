using Engine;

namespace SetLODVeyQuality;

/// <summary>Hides renderers at low levels, following the global quality keywords (not the level itself).</summary>
public class VeyQualityDisableObjs : Behaviour
{
    // No keyword has this value, so the next check after a disable applies again.
    private const string NoKeyword = "_VEY_QUALITY_new";

    public Vey_Quality enabledLayer = Vey_Quality.Low;
    public Renderer[] myRenders = [];
    public string usedKeyword = "";
    public string lastKeyword = "";

    /// <summary>The quality keyword in force: middle, else low, else high.</summary>
    public static string GetUsedQualityKW()
    {
        if (Shader.IsKeywordEnabled(VeyQualityKeywords.Middle))
            return VeyQualityKeywords.Middle;
        return Shader.IsKeywordEnabled(VeyQualityKeywords.Low) ? VeyQualityKeywords.Low : VeyQualityKeywords.High;
    }

    /// <summary>Shows each renderer unless the keyword in force is at or below <paramref name="layer"/>.</summary>
    public void SetRenderActive(Renderer[] renderers, Vey_Quality layer)
    {
        var shown = layer switch
        {
            Vey_Quality.Low => usedKeyword != VeyQualityKeywords.Low,
            Vey_Quality.Midle => usedKeyword is not (VeyQualityKeywords.Middle or VeyQualityKeywords.Low),
            _ => true,
        };
        foreach (var renderer in renderers)
        {
            if (renderer.IsAlive())
                renderer.enabled = shown;
        }
    }

    protected override void OnEnable()
    {
        usedKeyword = lastKeyword = GetUsedQualityKW();
        GameLauncher.EventManager?.Subscribe((int)EventId.GAMEQUALITY_UPDATE, UpdateQuality);
        SetRenderActive(myRenders, enabledLayer);
    }

    protected override void OnDisable()
    {
        GameLauncher.EventManager?.Unsubscribe((int)EventId.GAMEQUALITY_UPDATE, UpdateQuality);
        lastKeyword = NoKeyword;
    }

    private void UpdateQuality(object? sender, GameEventArgs e)
    {
        usedKeyword = GetUsedQualityKW();
        if (usedKeyword == lastKeyword)
            return;
        SetRenderActive(myRenders, enabledLayer);
        lastKeyword = usedKeyword;
    }
}
