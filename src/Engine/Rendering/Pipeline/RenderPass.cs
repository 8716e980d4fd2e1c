namespace Engine;

/// <summary>
/// One step a renderer feature adds to a camera's frame at its <see cref="renderPassEvent"/>. Per camera the pipeline calls
/// <see cref="OnCameraSetup"/> for every queued pass, then, pass by pass in event order, <see cref="Configure"/> and
/// <see cref="Execute"/>, and after the camera <see cref="OnCameraCleanup"/> and <see cref="FrameCleanup"/>. A pass draws
/// into the camera's colour target unless it configured a target of its own.
/// </summary>
public abstract class RenderPass
{
    private string? sampleName;

    public RenderPassEvent renderPassEvent { get; set; }

    /// <summary>The name of the pass's sample in the frame record; the class name unless set.</summary>
    public string profilingName
    {
        get => sampleName ?? GetType().Name;
        set => sampleName = value;
    }

    /// <summary>The camera textures this pass reads; declared when its feature adds or sets it up, and kept until changed.</summary>
    public RenderPassInput input { get; private set; }

    /// <summary>
    /// The target set with <see cref="ConfigureTarget(RenderTargetId)"/> in <see cref="OnCameraSetup"/> or <see cref="Configure"/>
    /// for this camera, or null for the camera's.
    /// </summary>
    public RenderTargetId? colorAttachment { get; private set; }

    public RenderTargetId? depthAttachment { get; private set; }

    public ClearFlag clearFlag { get; private set; }

    public Color clearColor { get; private set; }

    public void ConfigureInput(RenderPassInput passInput) => input = passInput;

    public void ConfigureTarget(RenderTargetId color) => colorAttachment = color;

    public void ConfigureTarget(RenderTargetId color, RenderTargetId depth)
    {
        colorAttachment = color;
        depthAttachment = depth;
    }

    public void ConfigureClear(ClearFlag flags, Color color)
    {
        clearFlag = flags;
        clearColor = color;
    }

    /// <summary>Once per camera before any pass executes.</summary>
    public virtual void OnCameraSetup(CommandBuffer cmd, RenderingData renderingData)
    {
    }

    /// <summary>Just before <see cref="Execute"/>, with the camera target's description: the place to get temporary targets.</summary>
    public virtual void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
    {
    }

    public abstract void Execute(RenderContext context, RenderingData renderingData);

    /// <summary>After the camera is done: release what <see cref="Configure"/> took.</summary>
    public virtual void FrameCleanup(CommandBuffer cmd)
    {
    }

    public virtual void OnCameraCleanup(CommandBuffer cmd)
    {
    }

    /// <summary>A camera's set-up starts from the camera's own target and no clear; the declared input stands.</summary>
    internal void ResetTarget()
    {
        colorAttachment = null;
        depthAttachment = null;
        clearFlag = ClearFlag.None;
        clearColor = default;
    }
}
