using Engine;

/// <summary>While enabled, asks the grab feature for the copy of the camera's picture that its object's materials sample.</summary>
public class UseCustomGrabPass : Behaviour
{
    public const string NoFeatureError = " CustomGrabRenderFeature.Instance == null ";

    /// <summary>For scenes that grab only once: the count starts afresh from this request.</summary>
    public bool InitializeGrabTexIndex;

    protected override void OnEnable()
    {
        if (CustomGrabRenderFeature.Instance is not { } feature)
        {
            Log.Error(NoFeatureError);
            sceneObject.SetActive(false);
            return;
        }
        if (InitializeGrabTexIndex)
            feature.InitializeGrabTexIndex();
        feature.AddGrabIndex();
    }

    protected override void OnDisable() => CustomGrabRenderFeature.Instance?.RemoveGrabIndex();
}
