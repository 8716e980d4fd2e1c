using BlurEffect;
using Engine;

namespace Bench;

public partial class CameraBlurBenchmark
{
    /// <summary>The blur's copies and blits, recorded into a kept command buffer between two kept textures.</summary>
    private sealed class PlainBlurPass : RenderPass
    {
        private static readonly int BlurSize = Shader.PropertyToID(BlurEffectParam.BlurSizeProperty);

        private readonly CommandBuffer cmd = new();
        private readonly Material material;
        private readonly BlurEffectParam param;
        private readonly RenderTexture first;
        private readonly RenderTexture second;

        public PlainBlurPass(Material material, BlurEffectParam param, (int width, int height) size)
        {
            this.material = material;
            this.param = param;
            renderPassEvent = RenderPassEvent.AfterRenderingTransparents;
            first = new RenderTexture(size.width, size.height, 0);
            second = new RenderTexture(size.width, size.height, 0);
        }

        public override void Execute(RenderContext context, RenderingData renderingData)
        {
            cmd.Blit(renderingData.cameraColorTarget, first);
            param.ApplyColour(material);
            for (var i = 0; i < param.blur_iteration; i++)
            {
                cmd.SetGlobalFloat(BlurSize, param.BlurSizeAt(i));
                cmd.Blit((Texture)first, second, material, 0);
                cmd.Blit((Texture)second, first, material, 1);
            }
            cmd.Blit((Texture)first, renderingData.cameraColorTarget);
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
        }
    }
}
