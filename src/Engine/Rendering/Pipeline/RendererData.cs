namespace Engine;

/// <summary>
/// A renderer of the pipeline asset: the features it runs for its cameras, in order. <see cref="SetDirty"/> has the features
/// disposed and created again before their next use, as after a change to the asset.
/// </summary>
public sealed class RendererData : EngineObject
{
    private bool dirty;

    public RendererData(string rendererName = "ForwardRenderer")
    {
        name = rendererName;
    }

    public List<RendererFeature> rendererFeatures { get; } = new();

    public void SetDirty() => dirty = true;

    /// <summary>Creates the features that need it; the pipeline calls it before a camera uses this renderer.</summary>
    internal void PrepareFeatures()
    {
        var recreate = dirty;
        dirty = false;
        foreach (var feature in rendererFeatures)
        {
            if (feature is null || (feature.isCreated && !recreate))
                continue;
            if (feature.isCreated)
                RenderPipeline.Safely(feature.Dispose, feature);
            RenderPipeline.Safely(feature.Create, feature);
            feature.isCreated = true;
        }
    }
}
