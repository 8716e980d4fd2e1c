using Engine;

namespace World.Region;

public static class RenderProcessHelper
{
    /// <summary>Instanced drawing when the device has it and the resource asks for it; one call per placement otherwise.</summary>
    public static RenderProcessBase GetRenderProcess(int renderProcessType) =>
        SystemInfo.supportsInstancing && renderProcessType == RenderProcessType.INSTANCE ? new RenderProcessInstance() : new RenderProcessSingle();
}
