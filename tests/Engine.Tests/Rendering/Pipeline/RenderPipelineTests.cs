using System.Numerics;
using static Engine.Tests.Rendering.Pipeline.PipelineScene;

namespace Engine.Tests.Rendering.Pipeline;

[Collection(EngineCollection.Name)]
public sealed class RenderPipelineTests
{
    private readonly EngineRun world = new();

    private IReadOnlyList<DrawCommand> Record => world.Backend.LastFrame;

    [Fact]
    public void A_stack_renders_base_then_overlays_in_view_type_order_into_one_target()
    {
        var main = CameraAt(new Vector3(0, 0, -10), "MainCamera");
        main.GetPipelineData().viewType = 0;
        var gui = CameraAt(Vector3.Zero, "GUICamera");
        var scene = CameraAt(Vector3.Zero, "SceneCamera");
        foreach (var (overlay, viewType) in new[] { (gui, 99), (scene, 10) })
        {
            overlay.renderType = CameraRenderType.Overlay;
            overlay.GetPipelineData().viewType = viewType;
        }
        main.GetPipelineData().cameraStack.AddRange(new[] { gui, scene }.OrderBy(camera => camera.GetPipelineData().viewType));

        world.Frame();

        Assert.Equal(["begin MainCamera", "end MainCamera", "begin SceneCamera", "end SceneCamera", "begin GUICamera", "end GUICamera"],
            Record.Select(command => command switch
            {
                CameraBeginCommand begin => $"begin {begin.view.name}",
                CameraEndCommand end => $"end {end.view.name}",
                _ => null,
            }).OfType<string>());
        var targets = Record.OfType<SetTargetCommand>().Select(set => set.color).Distinct().ToList();
        var target = Assert.Single(targets);
        Assert.NotNull(target);
        Assert.Equal((1280, 720, RenderTextureFormat.ARGBHalf), (target.width, target.height, target.format));
        Assert.All(new[] { gui, scene }, overlay =>
            Assert.Equal(new ClearTargetCommand(true, false, default), CommandsOf(overlay).OfType<ClearTargetCommand>().Single()));
        Assert.Equal(new BlitCommand(target, null), Record.Last());
    }

    [Fact]
    public void Passes_run_by_event_among_the_pipeline_steps_keeping_enqueue_order_within_an_event()
    {
        var camera = CameraAt(Vector3.Zero);
        camera.GetPipelineData().renderPostProcessing = true;
        AddFeature(new MarkerPass("600", 600), new MarkerPass("300", 300), new MarkerPass("450A", 450), new MarkerPass("450B", 450),
            new MarkerPass("401", 401), new MarkerPass("250", 250));

        world.Frame();

        Assert.Equal(["250", "Opaques", "300", "Skybox", "401", "450A", "450B", "Transparents", "PostProcessing", "600"],
            world.Backend.SamplesOf(camera));
    }

    [Fact]
    public void A_draw_of_tagged_passes_takes_only_listed_light_modes_in_its_queue_range_and_layers()
    {
        var camera = CameraAt(new Vector3(0, 0, -10));
        var plain = CubeAt(Vector3.Zero, MaterialOf(ShaderWith("Plain", ""), 2000), name: "plain");
        var water = ShaderWith("Water", "WaterFX");
        CubeAt(new Vector3(1, 0, 0), MaterialOf(water, 3000), layer: 0, name: "fx0");
        var onLayer4 = CubeAt(new Vector3(-1, 0, 0), MaterialOf(water, 3000), layer: 4, name: "fx4");
        var fxPass = new MarkerPass("Render Water FX", 250)
        {
            onExecute = (context, data) => context.DrawRenderers(data.cullResults, new DrawingSettings(new ShaderTagId("WaterFX"), SortingCriteria.CommonTransparent),
                new FilteringSettings(RenderQueueRange.transparent, 1 << 4)),
        };
        AddFeature(fxPass);

        world.Frame();

        Assert.Equal([onLayer4.GetComponent<MeshFilter>()!.sharedMesh], DrawsInSample("Render Water FX").Select(draw => draw.mesh));
        Assert.Equal([plain.GetComponent<MeshFilter>()!.sharedMesh], DrawsInSample(RenderPipeline.OpaquesSample).Select(draw => draw.mesh));
        Assert.Empty(DrawsInSample(RenderPipeline.TransparentsSample));
    }

    [Fact]
    public void Opaque_draws_run_front_to_back_and_transparent_ones_back_to_front()
    {
        CameraAt(new Vector3(0, 0, -10));
        var plain = ShaderWith("Plain", "");
        var names = new[] { 5f, 1f, 9f }.Select(z => CubeAt(new Vector3(0, 0, z), MaterialOf(plain, 2000), name: $"o{z}")).ToList();
        var glass = new[] { 5f, 1f, 9f }.Select(z => CubeAt(new Vector3(0, 0, z), MaterialOf(plain, 3000), name: $"t{z}")).ToList();

        world.Frame();

        string NameOf(DrawMeshCommand draw) => names.Concat(glass).Single(renderer => renderer.GetComponent<MeshFilter>()!.sharedMesh == draw.mesh).name;
        Assert.Equal(["o1", "o5", "o9"], DrawsInSample(RenderPipeline.OpaquesSample).Select(NameOf));
        Assert.Equal(["t9", "t5", "t1"], DrawsInSample(RenderPipeline.TransparentsSample).Select(NameOf));
    }

    [Fact]
    public void Draws_that_change_places_between_frames_sort_by_their_new_places()
    {
        CameraAt(new Vector3(0, 0, -10));
        var plain = ShaderWith("Plain", "");
        var glass = new[] { 5f, 1f, 9f }.Select(z => CubeAt(new Vector3(0, 0, z), MaterialOf(plain, 3000), name: $"t{z}")).ToList();
        world.Frame();

        glass[1].transform.position = new Vector3(0, 0, 20);
        world.Frame();

        string NameOf(DrawMeshCommand draw) => glass.Single(renderer => renderer.GetComponent<MeshFilter>()!.sharedMesh == draw.mesh).name;
        Assert.Equal(["t1", "t9", "t5"], DrawsInSample(RenderPipeline.TransparentsSample).Select(NameOf));
    }

    [Fact]
    public void Instanced_submissions_split_into_draws_of_120_with_their_vector_arrays()
    {
        var camera = CameraAt(new Vector3(0, 0, -10));
        var matrices = Enumerable.Range(0, 250).Select(i => Matrix4x4.CreateTranslation(i, 0, 0)).ToArray();
        var block = new MaterialPropertyBlock();
        block.SetVectorArray("_LightmapST", Enumerable.Range(0, 250).Select(i => new Vector4(i)).ToArray());
        var submitter = new SceneObject("submitter").AddComponent<Submitter>();
        submitter.submit = () => Graphics.DrawMeshInstanced(Cube(), 0, MaterialOf(ShaderWith("Plain", ""), 2000), matrices, 250, block);

        world.Frame();

        var draws = world.Backend.DrawsOf(camera).Cast<DrawMeshInstancedCommand>().ToList();
        Assert.Equal([120, 120, 10], draws.Select(draw => draw.matrices.Length));
        Assert.Equal([120, 120, 10], draws.Select(draw => draw.block!.GetVectorArray("_LightmapST").Length));
        Assert.Equal([0f, 120f, 240f], draws.Select(draw => draw.block!.GetVectorArray("_LightmapST")[0].X));
        Assert.Equal([0f, 120f, 240f], draws.Select(draw => draw.matrices[0].M41));
        Assert.True(SystemInfo.supportsInstancing);
    }

    [Fact]
    public void Instanced_submissions_repeated_each_frame_draw_what_was_submitted_in_that_frame()
    {
        var camera = CameraAt(new Vector3(0, 0, -10));
        var (mesh, material) = (Cube(), MaterialOf(ShaderWith("Plain", ""), 2000));
        var matrices = Enumerable.Range(0, 130).Select(i => Matrix4x4.CreateTranslation(i, 0, 0)).ToArray();
        var submitter = new SceneObject("submitter").AddComponent<Submitter>();
        submitter.submit = () => Graphics.DrawMeshInstanced(mesh, 0, material, matrices);
        var seen = new List<float[]>();

        foreach (var x in new[] { 0f, 0f, 5f })
        {
            matrices[125] = Matrix4x4.CreateTranslation(x, 1, 0);
            world.Frame();
            seen.Add(world.Backend.DrawsOf(camera).Cast<DrawMeshInstancedCommand>().Select(draw => draw.matrices[^5].M41).ToArray());
        }

        Assert.Equal([[115f, 0f], [115f, 0f], [115f, 5f]], seen);
    }

    [Fact]
    public void A_mesh_drawn_for_one_camera_is_in_its_record_only_and_for_this_frame_only()
    {
        var x = CameraAt(new Vector3(0, 0, -10), "X");
        var y = CameraAt(new Vector3(0, 0, -10), "Y");
        y.depth = 1;
        var mesh = Cube();
        var submitter = new SceneObject("submitter").AddComponent<Submitter>();
        submitter.submit = () => Graphics.DrawMesh(mesh, Matrix4x4.Identity, MaterialOf(ShaderWith("Plain", ""), 2000), 0, x);

        world.Frame();
        Assert.Equal([mesh], world.Backend.DrawsOf(x).Cast<DrawMeshCommand>().Select(draw => draw.mesh));
        Assert.Empty(world.Backend.DrawsOf(y));

        submitter.submit = null;
        world.Frame();
        Assert.Empty(world.Backend.DrawsOf(x));
    }

    [Fact]
    public void Each_draw_sees_the_global_values_in_force_when_it_was_recorded()
    {
        var camera = CameraAt(new Vector3(0, 0, -10));
        var plain = ShaderWith("Plain", "");
        var early = CubeAt(Vector3.Zero, MaterialOf(plain, 2000), name: "early");
        var late = CubeAt(Vector3.One, MaterialOf(plain, 3000), name: "late");
        var d1 = Cube();
        var setter = new SceneObject("setter").AddComponent<Submitter>();
        setter.submit = () => Shader.SetGlobalFloat("_X", 1f);
        AddFeature(new MarkerPass("D1", 300)
        {
            onExecute = (context, _) =>
            {
                var cmd = CommandBufferPool.Get("D1");
                cmd.SetGlobalFloat("_X", 2f);
                cmd.DrawMesh(d1, Matrix4x4.Identity, MaterialOf(plain, 2000));
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            },
        });

        world.Frame();

        var draws = world.Backend.DrawsOf(camera).Cast<DrawMeshCommand>().ToList();
        Mesh MeshOf(MeshRenderer renderer) => renderer.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal([MeshOf(early), d1, MeshOf(late)], draws.Select(draw => draw.mesh));
        Assert.Equal([1f, 2f, 2f], draws.Select(draw => world.Backend.ResolveValue(draw, "_X").floatValue));
    }

    [Theory]
    [InlineData(new[] { 20f }, new[] { 0 }, "")]
    [InlineData(new[] { 5f, 5f, 20f, 20f, 5f }, new[] { 1, 1, 0, 0, 1 }, "visible,invisible,visible")]
    public void Layer_cull_distances_cull_and_visibility_changes_are_told_once(float[] distances, int[] drawsPerFrame, string told)
    {
        var camera = CameraAt(Vector3.Zero);
        var cullDistances = new float[32];
        cullDistances[5] = 10f;
        camera.layerCullDistances = cullDistances;
        var renderer = CubeAt(Vector3.Zero, MaterialOf(ShaderWith("Plain", ""), 2000), layer: 5);
        var watcher = renderer.sceneObject.AddComponent<VisibilityWatcher>();

        var drawn = new List<int>();
        foreach (var distance in distances)
        {
            renderer.transform.position = new Vector3(0, 0, distance);
            world.Frame();
            drawn.Add(world.Backend.DrawsOf(camera).Count);
        }

        Assert.Equal(drawsPerFrame, drawn);
        Assert.Equal(told, string.Join(",", watcher.told));
    }

    [Fact]
    public void A_camera_rendered_from_its_own_callback_is_refused_with_a_warning_and_draws_once()
    {
        using var log = new LogCapture();
        var main = CameraAt(new Vector3(0, 0, -10), "MainCamera");
        var mirror = CameraAt(new Vector3(0, 0, -10), "Mirror");
        mirror.enabled = false;
        mirror.cameraType = CameraType.Reflection;
        mirror.targetTexture = new RenderTexture(64, 32, 16);
        CubeAt(Vector3.Zero, MaterialOf(ShaderWith("Plain", ""), 2000));
        // An older reflection component does not skip reflection cameras, so the mirror's own render calls back here.
        RenderPipeline.beginCameraRendering += (context, camera) => RenderPipeline.RenderSingleCamera(context, mirror);

        world.Frame();

        Assert.Single(Record.OfType<CameraBeginCommand>(), begin => begin.view.IsOf(mirror));
        Assert.Single(Record.OfType<CameraBeginCommand>(), begin => begin.view.IsOf(main));
        Assert.Single(world.Backend.DrawsOf(mirror));
        Assert.Single(world.Backend.DrawsOf(main));
        Assert.Contains(Record.OfType<BlitCommand>(), blit => blit.destination == mirror.targetTexture);
        Assert.Contains(log.Lines, line => line.Type == LogType.Warning && line.Condition.Contains("Mirror is already rendering"));
    }

    [Fact]
    public void Features_are_created_before_first_use_and_again_after_their_data_is_marked_dirty()
    {
        CameraAt(Vector3.Zero);
        var feature = AddFeature();

        world.Frame();
        world.Frame();
        Assert.Equal((1, 0), (feature.created, feature.disposed));

        RenderPipeline.activeAsset.GetRenderer(-1)!.SetDirty();
        world.Frame();
        Assert.Equal((2, 1), (feature.created, feature.disposed));

        feature.SetActive(false);
        RenderPipeline.activeAsset.GetRenderer(-1)!.SetDirty();
        world.Frame();
        Assert.Equal(3, feature.created);
    }

    [Fact]
    public void A_render_objects_feature_draws_its_layers_at_its_event_with_its_tags()
    {
        var camera = CameraAt(new Vector3(0, 0, -10));
        var outline = ShaderWith("Outline", "Outline");
        var marked = CubeAt(Vector3.Zero, MaterialOf(outline, 2000), layer: 3);
        CubeAt(Vector3.One, MaterialOf(outline, 2000), layer: 0);
        var feature = new RenderObjectsFeature { name = "OutlineNormal" };
        feature.settings.renderPassEvent = RenderPassEvent.BeforeRenderingTransparents;
        feature.settings.layerMask = 1 << 3;
        feature.settings.lightModeTags.Add("Outline");
        RenderPipeline.activeAsset.GetRenderer(-1)!.rendererFeatures.Add(feature);

        world.Frame();

        Assert.Equal(RenderPassEvent.BeforeRenderingTransparents, feature.renderObjectsPass!.renderPassEvent);
        Assert.Equal(["Opaques", "Skybox", "OutlineNormal", "Transparents"], world.Backend.SamplesOf(camera));
        Assert.Equal([marked.GetComponent<MeshFilter>()!.sharedMesh], DrawsInSample("OutlineNormal").Select(draw => draw.mesh));
    }

    [Fact]
    public void A_pass_copies_the_camera_target_into_a_temporary_texture_released_after_the_camera()
    {
        var camera = CameraAt(Vector3.Zero);
        var grabId = Shader.PropertyToID("_CustomGrabTex");
        var grab = new GrabPass(grabId);
        AddFeature(grab);

        world.Frame();

        var blit = Assert.Single(Record.OfType<BlitCommand>(), blit => blit.destination is { width: 640 });
        var colour = Record.OfType<SetTargetCommand>().First().color;
        Assert.Same(colour, blit.source);
        Assert.Equal((640, 360, 0), (blit.destination!.width, blit.destination.height, blit.destination.depth));
        Assert.Contains(new GlobalSetCommand(grabId, ShaderValue.Texture(blit.destination)), Record);
        Assert.Same(blit.destination, RenderTexture.GetTemporary(blit.destination.descriptor));
        Assert.Equal(["Opaques", "Skybox", "Grab", "Transparents"], world.Backend.SamplesOf(camera));
    }

    [Fact]
    public void Skipping_scene_rendering_leaves_the_cameras_out_and_the_debug_display_counts_them()
    {
        CameraAt(Vector3.Zero);
        CubeAt(new Vector3(0, 0, 5), MaterialOf(ShaderWith("Plain", ""), 2000));

        RenderPipeline.debugDisplay = true;
        world.Frame();
        Assert.Equal("cameras 1  draws 1", Record.OfType<TextCommand>().Single().text);

        RenderPipeline.skipSceneRendering = true;
        world.Frame();
        Assert.Empty(Record.OfType<CameraBeginCommand>());
    }

    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, false, "_CameraOpaqueTexture")]
    [InlineData(false, true, "_CameraDepthTexture")]
    public void Camera_textures_are_copied_only_when_asked_for(bool colour, bool depth, string expected)
    {
        var camera = CameraAt(Vector3.Zero);
        camera.GetPipelineData().requiresColorTexture = colour;
        camera.GetPipelineData().requiresDepthTexture = depth;

        world.Frame();

        var published = Record.OfType<GlobalSetCommand>().Select(set => Shader.IDToPropertyName(set.nameID));
        Assert.Equal(expected, string.Join(",", published));
    }

    [Fact]
    public void A_pass_declaring_it_reads_the_camera_colour_gets_the_opaque_copy_before_it_runs()
    {
        var camera = CameraAt(Vector3.Zero);
        var reader = new MarkerPass("reader", 500);
        var feature = new InputFeature(reader);
        RenderPipeline.activeAsset.GetRenderer(-1)!.rendererFeatures.Add(feature);

        world.Frame();

        var copy = Record.ToList().FindIndex(command => command is GlobalSetCommand set && Shader.IDToPropertyName(set.nameID) == "_CameraOpaqueTexture");
        var read = Record.ToList().FindIndex(command => command is SampleBeginCommand begin && begin.name == "reader");
        Assert.InRange(copy, 0, read);
        Assert.Equal(RenderPassInput.Color, reader.input);
    }

    [Theory]
    [InlineData(LightShadows.Soft, true, 1)]
    [InlineData(LightShadows.None, true, -1)]
    [InlineData(LightShadows.Soft, false, -1)]
    public void Shadow_casters_draw_into_the_shadow_map_when_a_light_casts_and_the_camera_renders_shadows(LightShadows shadows, bool cameraShadows, int casters)
    {
        var camera = CameraAt(new Vector3(0, 0, -10));
        camera.GetPipelineData().renderShadows = cameraShadows;
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.shadows = shadows;
        var lit = ShaderWith("Lit", "", "ShadowCaster");
        CubeAt(Vector3.Zero, MaterialOf(lit, 2000));
        CubeAt(Vector3.One, MaterialOf(lit, 2000)).shadowCastingMode = ShadowCastingMode.Off;

        world.Frame();

        var inShadows = world.Backend.SamplesOf(camera).Contains(RenderPipeline.ShadowsSample) ? DrawsInSample(RenderPipeline.ShadowsSample).Count : -1;
        Assert.Equal(casters, inShadows);
        Assert.Equal(2, DrawsInSample(RenderPipeline.OpaquesSample).Count);
    }

    [Fact]
    public void A_keyword_switched_by_a_pass_reaches_only_the_draws_after_it()
    {
        var camera = CameraAt(new Vector3(0, 0, -10));
        var plain = ShaderWith("Plain", "");
        CubeAt(Vector3.Zero, MaterialOf(plain, 2000));
        CubeAt(Vector3.One, MaterialOf(plain, 3000));
        AddFeature(new MarkerPass("keyword", 300)
        {
            onExecute = (context, _) =>
            {
                var cmd = CommandBufferPool.Get();
                cmd.EnableShaderKeyword("_PLANAR_REFLECTION_CAMERA");
                context.ExecuteCommandBuffer(cmd);
                CommandBufferPool.Release(cmd);
            },
        });

        world.Frame();

        Assert.Equal([false, true], world.Backend.DrawsOf(camera).Select(draw => world.Backend.IsKeywordEnabled(draw, "_PLANAR_REFLECTION_CAMERA")));
        Assert.True(Shader.IsKeywordEnabled("_PLANAR_REFLECTION_CAMERA"));
    }

    private List<DrawCommand> CommandsOf(Camera camera)
    {
        var begin = Record.ToList().FindIndex(command => command is CameraBeginCommand b && b.view.IsOf(camera));
        var end = Record.ToList().FindIndex(command => command is CameraEndCommand e && e.view.IsOf(camera));
        return Record.Skip(begin).Take(end - begin).ToList();
    }

    private List<DrawMeshCommand> DrawsInSample(string sample)
    {
        var start = Record.ToList().FindIndex(command => command is SampleBeginCommand begin && begin.name == sample);
        if (start < 0)
            return new List<DrawMeshCommand>();
        var end = Record.ToList().FindIndex(start, command => command is SampleEndCommand done && done.name == sample);
        return Record.Skip(start).Take(end - start).OfType<DrawMeshCommand>().ToList();
    }

    /// <summary>Declares in its per-camera set-up that its pass reads the camera colour, as the grab features do.</summary>
    private sealed class InputFeature(RenderPass pass) : RendererFeature
    {
        public override void Create()
        {
        }

        public override void AddRenderPasses(CameraRenderer renderer, RenderingData renderingData) => renderer.EnqueuePass(pass);

        public override void SetupRenderPasses(CameraRenderer renderer, RenderingData renderingData) => pass.ConfigureInput(RenderPassInput.Color);
    }

    private sealed class Submitter : Behaviour
    {
        public Action? submit;

        protected internal override void Update() => submit?.Invoke();
    }

    private sealed class VisibilityWatcher : Behaviour
    {
        public List<string> told { get; } = new();

        protected internal override void OnBecameVisible() => told.Add("visible");

        protected internal override void OnBecameInvisible() => told.Add("invisible");
    }

    /// <summary>Copies the camera's colour at half size into a temporary texture and publishes it, as the grab feature does.</summary>
    private sealed class GrabPass : RenderPass
    {
        private readonly int grabId;

        public GrabPass(int grabId)
        {
            this.grabId = grabId;
            profilingName = "Grab";
            renderPassEvent = RenderPassEvent.AfterRenderingSkybox;
        }

        public override void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor)
        {
            var descriptor = cameraTextureDescriptor with { depthBufferBits = 0 };
            descriptor.width /= 2;
            descriptor.height /= 2;
            cmd.GetTemporaryRT(grabId, descriptor, FilterMode.Bilinear);
        }

        public override void Execute(RenderContext context, RenderingData renderingData)
        {
            var cmd = CommandBufferPool.Get("Grab");
            using (new ProfilingScope(cmd, "CustomGrabSetScreenColor"))
            {
                cmd.Blit(renderingData.cameraColorTarget, grabId);
                cmd.SetGlobalTexture(grabId, grabId);
            }
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }
    }
}
