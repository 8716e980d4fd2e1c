namespace Engine;

/// <summary>
/// A part of a renderer that adds passes to the cameras it draws. The pipeline calls <see cref="Create"/> before the feature's
/// first use and again after its renderer data was marked dirty, then for every camera <see cref="AddRenderPasses"/> and
/// <see cref="SetupRenderPasses"/> while the feature is active.
/// </summary>
public abstract class RendererFeature : EngineObject
{
    public bool isActive { get; private set; } = true;

    /// <summary>Whether <see cref="Create"/> ran since the feature was made or its renderer data was last marked dirty.</summary>
    internal bool isCreated { get; set; }

    public void SetActive(bool active) => isActive = active;

    public abstract void Create();

    public abstract void AddRenderPasses(CameraRenderer renderer, RenderingData renderingData);

    public virtual void SetupRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }
}
