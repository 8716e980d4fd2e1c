namespace Engine;

/// <summary>
/// Where in a camera's frame a pass runs. The pipeline's own steps sit at shadows 100, opaque 250, sky 350, transparent 450
/// and post-processing 550; a step runs after every pass whose event is at most its own, so a pass at 250 runs before the
/// opaque objects and one at 300 after them. Any number in between is allowed (401 runs just after the sky).
/// </summary>
public enum RenderPassEvent
{
    BeforeRendering = 0,
    BeforeRenderingShadows = 50,
    AfterRenderingShadows = 100,
    BeforeRenderingPrePasses = 150,
    AfterRenderingPrePasses = 200,
    BeforeRenderingOpaques = 250,
    AfterRenderingOpaques = 300,
    BeforeRenderingSkybox = 350,
    AfterRenderingSkybox = 400,
    BeforeRenderingTransparents = 450,
    AfterRenderingTransparents = 500,
    BeforeRenderingPostProcessing = 550,
    AfterRenderingPostProcessing = 600,
    AfterRendering = 1000,
}
