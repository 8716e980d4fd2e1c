/*
 * Two passes built in Create work as a pair: one copies the camera's colour into the texture named
 * by GrabTexName, the other draws the objects whose shader carries DefaultShaderLightMode.
 * AddGrabIndex and RemoveGrabIndex move the shared count switch_GP, which decides whether either
 * pass is queued. SetupRenderPasses hands that count and the resolution to the copy pass, which
 * copies nothing until it has received a count above 0.
 */
using Engine;
using RenderFeature;

/// <summary>
/// Copies the camera's picture into a global texture and then draws the objects that sample it, only while some
/// <see cref="UseCustomGrabPass"/> asks for it (<see cref="switch_GP"/> above 0).
/// </summary>
public sealed class CustomGrabRenderFeature : VeyRenderFeature<CustomGrabRenderFeature>
{
    public enum RenderQueue
    {
        all = 0,
        opaque = 1,
        transparent = 2,
    }

    [Serializable]
    public sealed class CustomGrabSettings
    {
        public RenderPassEvent renderTiming = RenderPassEvent.AfterRenderingTransparents;
    }

    [Serializable]
    public sealed class CustomUseGrabSettings
    {
        /// <summary>
        /// Has to fall later in the frame than the copy's renderTiming, or the objects would sample
        /// a texture that is not yet filled.
        /// </summary>
        public RenderPassEvent renderTiming = RenderPassEvent.BeforeRenderingPostProcessing;
        public RenderQueue queue = RenderQueue.transparent;
    }

    public bool useGetGrabTex = true;
    public CustomGrabSettings m_CustomGrabSettings = new();
    public string GrabTexName = "_CustomGrabTex";
    public ResolutionDownSample DownSample = ResolutionDownSample.None;

    /// <summary>The requests active now.</summary>
    public int switch_GP;

    public bool useRenderObj = true;
    public CustomUseGrabSettings m_CustomUseGrabSettings = new();
    /// <summary>
    /// All bits are set, so no layer is filtered out.
    /// </summary>
    public int layerMask = -1;
    public string DefaultShaderLightMode = "CustomGrabPass";
    public CustomGrabRenderPass? m_CustomGrabRenderPass;
    public CustomUseGrabRenderPass? m_CustomUseGrabRenderPass;

    public override void Create()
    {
        base.Create();
        // Timings, texture name, light mode, queue and layers are read here, so a change to them
        // takes effect only when Create runs again.
        m_CustomGrabRenderPass = new CustomGrabRenderPass(m_CustomGrabSettings.renderTiming, GrabTexName);
        m_CustomUseGrabRenderPass = new CustomUseGrabRenderPass(m_CustomUseGrabSettings.renderTiming, [DefaultShaderLightMode],
            RangeOf(m_CustomUseGrabSettings.queue), layerMask);
    }

    public override void VeyAddRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
        if (switch_GP <= 0)
            return;
        if (useGetGrabTex && m_CustomGrabRenderPass is not null)
            renderer.EnqueuePass(m_CustomGrabRenderPass);
        if (useRenderObj && m_CustomUseGrabRenderPass is not null)
            renderer.EnqueuePass(m_CustomUseGrabRenderPass);
    }

    public override void SetupRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
        if (!renderingData.isGameCamera || m_CustomGrabRenderPass is null)
            return;
        m_CustomGrabRenderPass.ConfigureInput(RenderPassInput.Color);
        m_CustomGrabRenderPass.SetUp(switch_GP, DownSample);
    }

    /// <summary>Starts the count afresh, for scenes that grab only once.</summary>
    public void InitializeGrabTexIndex() => switch_GP = 0;

    public void AddGrabIndex() => switch_GP++;

    /// <summary>
    /// Stops at 0: a request withdrawn after InitializeGrabTexIndex would otherwise leave -1, and
    /// the next AddGrabIndex would reach only 0 and queue nothing.
    /// </summary>
    public void RemoveGrabIndex() => switch_GP = Math.Max(0, switch_GP - 1);

    /// <summary>
    /// Both all and any undefined value end in the full range.
    /// </summary>
    private static RenderQueueRange RangeOf(RenderQueue queue) => queue switch
    {
        RenderQueue.opaque => RenderQueueRange.opaque,
        RenderQueue.transparent => RenderQueueRange.transparent,
        _ => RenderQueueRange.all,
    };
}
