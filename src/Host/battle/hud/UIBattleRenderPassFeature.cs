using Engine;
using RenderFeature;

namespace Vey.HUD;

/// <summary>Draws the battle HUD's two meshes after the opaque geometry of every camera the feature's camera filter admits.</summary>
public sealed partial class UIBattleRenderPassFeature : VeyRenderFeature<UIBattleRenderPassFeature>
{
    public UIBattleHudPass? m_ScriptablePass;

    public override void Create()
    {
        base.Create();
        m_ScriptablePass = new UIBattleHudPass { renderPassEvent = RenderPassEvent.AfterRenderingOpaques };
    }

    public override void VeyAddRenderPasses(CameraRenderer renderer, RenderingData renderingData)
    {
        if (m_ScriptablePass is not null)
            renderer.EnqueuePass(m_ScriptablePass);
    }
}
