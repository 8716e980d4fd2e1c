using System.Numerics;

namespace Engine.Tests.Rendering.Pipeline;

/// <summary>Small scenes for the pipeline tests: cameras, shaders by light mode, unit cubes with a material.</summary>
internal static class PipelineScene
{
    public static Camera CameraAt(Vector3 position, string name = "camera")
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.transform.position = position;
        return camera;
    }

    /// <summary>A shader with one pass per light mode given ("" for an untagged pass).</summary>
    public static Shader ShaderWith(string name, params string[] lightModes)
    {
        var shader = new Shader(name);
        foreach (var mode in lightModes)
        {
            var pass = new ShaderPass(mode == "" ? "Main" : mode, "", "");
            if (mode != "")
                pass.lightMode = mode;
            shader.passes.Add(pass);
        }
        return shader;
    }

    public static Material MaterialOf(Shader shader, int queue) => new(shader) { renderQueue = queue };

    public static Mesh Cube()
    {
        var mesh = new Mesh { name = "cube" };
        mesh.vertices = [new Vector3(-0.5f), new Vector3(0.5f)];
        mesh.bounds = new Bounds(Vector3.Zero, Vector3.One);
        return mesh;
    }

    public static MeshRenderer CubeAt(Vector3 position, Material material, int layer = 0, string name = "cube")
    {
        var item = new SceneObject(name) { layer = layer };
        item.transform.position = position;
        item.AddComponent<MeshFilter>().sharedMesh = Cube();
        var renderer = item.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    /// <summary>A pass that only marks where it ran, under its name.</summary>
    public sealed class MarkerPass : RenderPass
    {
        public MarkerPass(string name, int passEvent)
        {
            profilingName = name;
            renderPassEvent = (RenderPassEvent)passEvent;
        }

        public Action<RenderContext, RenderingData>? onExecute { get; set; }

        public override void Execute(RenderContext context, RenderingData renderingData) => onExecute?.Invoke(context, renderingData);
    }

    /// <summary>A feature that enqueues given passes for every camera and counts its creations.</summary>
    public sealed class PassesFeature : RendererFeature
    {
        public List<RenderPass> passes { get; } = new();

        public int created { get; private set; }

        public int disposed { get; private set; }

        public override void Create() => created++;

        public override void AddRenderPasses(CameraRenderer renderer, RenderingData renderingData)
        {
            foreach (var pass in passes)
                renderer.EnqueuePass(pass);
        }

        protected override void Dispose(bool disposing) => disposed++;
    }

    public static PassesFeature AddFeature(params RenderPass[] passes)
    {
        var feature = new PassesFeature();
        feature.passes.AddRange(passes);
        RenderPipeline.activeAsset.GetRenderer(-1)!.rendererFeatures.Add(feature);
        return feature;
    }
}
