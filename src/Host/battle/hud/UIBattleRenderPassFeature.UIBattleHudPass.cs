using System.Numerics;
using Engine;

namespace Vey.HUD;

public sealed partial class UIBattleRenderPassFeature
{
    /// <summary>
    /// Draws the HP mesh, then the floating-word mesh over it, into the camera's current colour target. The HUD contexts put
    /// their meshes into the two process-wide slots.
    /// </summary>
    public sealed class UIBattleHudPass : RenderPass
    {
        public static HUDRenderMesh? HpMesh;
        public static HUDRenderMesh? JumpWorldMesh;

        public readonly string m_ProfilerTag;

        public UIBattleHudPass()
        {
            m_ProfilerTag = "BattleUI";
            profilingName = m_ProfilerTag;
        }

        public static void ClearMesh()
        {
            HpMesh = null;
            JumpWorldMesh = null;
        }

        public override void Execute(RenderContext context, RenderingData renderingData)
        {
            if (HpMesh is null && JumpWorldMesh is null)
                return;
            var cmd = CommandBufferPool.Get(m_ProfilerTag);
            Draw(cmd, HpMesh);
            Draw(cmd, JumpWorldMesh);
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }

        /// <summary>A released mesh (no engine mesh or material) is skipped.</summary>
        private static void Draw(CommandBuffer cmd, HUDRenderMesh? mesh)
        {
            if (mesh?.RealMesh is { } realMesh && mesh.RealMaterial is { } material)
                cmd.DrawMesh(realMesh, Matrix4x4.Identity, material);
        }
    }
}
