using Engine;

public sealed partial class BattleHighLightRenderFeature
{
    /// <summary>Draws each listed renderer, in list order, with its own materials into the camera's colour target.</summary>
    public sealed class CustomRenderPass : RenderPass
    {
        public const string cmdName = "BattleMask";

        private readonly Material? _material;
        private readonly RenderTargetId _testTargetHandle = RenderTargetId.Temporary("_TestTexture");
        private RenderTargetId _source;

        public CustomRenderPass(Material? material)
        {
            _material = material;
            profilingName = cmdName;
        }

        public List<Renderer> rendererList = new();

        /// <summary>The material the feature's settings handed over; the draws do not use it.</summary>
        public Material? material => _material;

        public RenderTargetId source => _source;

        /// <summary>Stores the target and takes the renderer list of the live feature.</summary>
        public void Setup(RenderTargetId source)
        {
            _source = source;
            if (Instance is { } feature)
                rendererList = feature.renderers;
        }

        public override void Execute(RenderContext context, RenderingData renderingData)
        {
            var cmd = CommandBufferPool.Get(cmdName);
            foreach (var renderer in rendererList)
            {
                if (!renderer.IsAlive())
                    continue;
                var materials = renderer.sharedMaterials;
                for (var slot = 0; slot < materials.Length; slot++)
                {
                    if (materials[slot].IsAlive())
                        cmd.DrawRenderer(renderer, materials[slot], slot);
                }
            }
            context.ExecuteCommandBuffer(cmd);
            cmd.Clear();
            CommandBufferPool.Release(cmd);
        }
    }
}
