using BlurEffect;
using Engine;

namespace Bench;

public partial class CameraBlurBenchmark
{
    /// <summary>Enqueues, for every camera, a pass that blurs through two textures made once.</summary>
    private sealed class PlainBlurFeature(Material material, BlurEffectParam param, int width, int height) : RendererFeature
    {
        private readonly PlainBlurPass pass = new(material, param, param.Reduced(width, height));

        public override void Create()
        {
        }

        public override void AddRenderPasses(CameraRenderer renderer, RenderingData renderingData) => renderer.EnqueuePass(pass);
    }
}
