/*
 * Covers two components of the same name: the alias Reflections stands for the one in the
 * Rendering namespace, while plain PlanarReflections is the older one outside it. Most tests add a
 * component and one or more game cameras, run a frame and look at the mirrored camera, the
 * published global texture or the global render settings. The mirrored camera is caught through
 * the static BeginPlanarReflections event, raised during the frame for each camera being
 * reflected. Handlers are removed after the frame, as a static event would otherwise carry them
 * into later tests.
 */
using System.Numerics;
using Engine;
using TestSupport;
using Reflections = Rendering.PlanarReflections;

namespace Host.Tests.presentation.water;

/// <summary>The mirrored camera of the reflection components: its texture, its place, the settings it borrows and gives back.</summary>
[Collection(EngineCollection.Name)]
public sealed class PlanarReflectionsTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LogCapture logs = new();

    public void Dispose() => logs.Dispose();

    private static Reflections Reflection(SceneObject? target = null)
    {
        var reflection = new SceneObject("reflection").AddComponent<Reflections>();
        reflection.target = target;
        return reflection;
    }

    /// <summary>
    /// The target texture fixes the camera's pixel size, from which the reflection size is worked
    /// out, so the results do not depend on a window.
    /// </summary>
    private static Camera GameCamera(Vector3 position, int width = 960, int height = 540)
    {
        var camera = new SceneObject("game").AddComponent<Camera>();
        camera.transform.position = position;
        camera.targetTexture = new RenderTexture(width, height, 24);
        return camera;
    }

    /// <summary>
    /// Third scales by 0.33 and cuts off the fraction: 960 × 0.33 = 316.8 gives 316 and 540 × 0.33
    /// = 178.2 gives 178, not 320 by 180. A value outside the enum, here 9, is treated as Half.
    /// </summary>
    [Theory]
    [InlineData(Reflections.ResolutionMulltiplier.Full, 960, 540)]
    [InlineData(Reflections.ResolutionMulltiplier.Half, 480, 270)]
    [InlineData(Reflections.ResolutionMulltiplier.Third, 316, 178)]
    [InlineData(Reflections.ResolutionMulltiplier.Quarter, 240, 135)]
    [InlineData((Reflections.ResolutionMulltiplier)9, 480, 270)]
    public void The_reflection_texture_is_a_share_of_the_first_reflected_camera(Reflections.ResolutionMulltiplier step, int width, int height)
    {
        var reflection = Reflection();
        reflection.m_settings.m_ResolutionMultiplier = step;
        GameCamera(new Vector3(0f, 5f, -10f));

        run.Frame();

        var texture = Assert.IsType<RenderTexture>(Shader.GetGlobalTexture("_PlanarReflectionTexture"));
        Assert.Same(reflection.reflectionTexture, texture);
        Assert.Equal((width, height, 16, RenderTextureFormat.RGB111110Float), (texture.width, texture.height, texture.depth, texture.format));
        // The keyword must be off again once the frame is over, or later drawing with ordinary
        // cameras would run the reflection variant.
        Assert.False(Shader.IsKeywordEnabled("_PLANAR_REFLECTION_CAMERA"));
    }

    [Fact]
    public void The_mirrored_camera_stands_below_the_plane_and_looks_up_as_much_as_the_camera_looks_down()
    {
        var water = new SceneObject("water");
        water.transform.position = new Vector3(0f, 1f, 0f);
        var reflection = Reflection(water);
        reflection.m_planeOffset = 0.5f;
        var camera = GameCamera(new Vector3(2f, 5f, -10f));
        camera.transform.forward = Vector3.Normalize(new Vector3(0f, -1f, 1f));
        Camera? mirrored = null;
        Reflections.BeginPlanarReflections += Seen;

        run.Frame();
        Reflections.BeginPlanarReflections -= Seen;

        Assert.NotNull(mirrored);
        // The plane is the target's height plus the offset, 1 + 0.5 = 1.5, so a camera at 5 is
        // mirrored to 2 × 1.5 - 5 = -2. The clip offset plays no part in this position, though it
        // does in the view matrix.
        Assert.Equal(new Vector3(2f, -2f, -10f), mirrored.transform.position);
        var forward = mirrored.transform.forward;
        Assert.Equal(Vector3.Normalize(new Vector3(0f, 1f, 1f)).Y, forward.Y, 4);
        Assert.Equal(CameraType.Game, mirrored.cameraType);
        // The mirrored camera stays disabled so that the engine does not render it by itself as
        // one more camera; the component renders it on demand.
        Assert.False(mirrored.enabled);
        Assert.Equal("Planar Reflections", mirrored.name);

        void Seen(RenderContext context, Camera camera) => mirrored = camera;
    }

    [Fact]
    public void A_point_on_the_plane_lands_on_the_near_plane_of_the_mirrored_view()
    {
        Reflection();
        var camera = GameCamera(new Vector3(0f, 5f, -10f));
        camera.transform.forward = Vector3.Normalize(new Vector3(0f, -0.5f, 1f));
        Camera? mirrored = null;
        Reflections.BeginPlanarReflections += Seen;

        run.Frame();
        Reflections.BeginPlanarReflections -= Seen;

        // With no target the plane is at 0. The clip plane sits 0.1 below that, raised by the clip
        // offset of 0.07, which puts it at y -0.03.
        var onPlane = new Vector3(0f, -0.1f + 0.07f, 10f);
        var clip = Vector4.Transform(new Vector4(onPlane, 1f), mirrored!.worldToCameraMatrix * mirrored.projectionMatrix);
        // Depth runs from -1 at the near plane here, so -1 means the near plane was tilted onto
        // the clip plane and geometry under the water is cut away. Vectors are rows, hence view
        // times projection.
        Assert.Equal(-1f, clip.Z / clip.W, 3);
        var above = Vector4.Transform(new Vector4(0f, 3f, 10f, 1f), mirrored.worldToCameraMatrix * mirrored.projectionMatrix);
        // The mirror lies at the clip offset above the plane.
        var below = Vector4.Transform(new Vector4(0f, 0.14f - 3f, 10f, 1f), camera.worldToCameraMatrix * camera.projectionMatrix);
        // A point at y 3 seen by the mirrored camera must land at the same screen height as its
        // mirror image, 2 × 0.07 - 3 = -2.86, seen by the game camera.
        Assert.Equal(above.Y / above.W, below.Y / below.W, 3);

        void Seen(RenderContext context, Camera seen) => mirrored = seen;
    }

    /// <summary>
    /// The event is raised after the settings are changed and before they are restored, so the
    /// handler sees the borrowed values: fog off, detail level 1, the bias down from 2 to 1 and
    /// culling inverted. Mirroring reverses triangle winding, which is why culling has to flip.
    /// </summary>
    [Fact]
    public void After_a_reflection_the_fog_the_detail_levels_and_the_culling_are_as_before()
    {
        Reflection();
        GameCamera(Vector3.Zero);
        RenderSettings.fog = true;
        QualitySettings.maximumLODLevel = 0;
        QualitySettings.lodBias = 2f;
        (bool Fog, int MaxLod, float Bias, bool Inverted)? during = null;
        Reflections.BeginPlanarReflections += Seen;

        run.Frame();
        Reflections.BeginPlanarReflections -= Seen;

        Assert.Equal((false, 1, 1f, true), during);
        Assert.Equal((true, 0, 2f, false), (RenderSettings.fog, QualitySettings.maximumLODLevel, QualitySettings.lodBias, Graphics.invertCulling));
        // The fog setting is global, so it is switched off again for the tests that follow.
        RenderSettings.fog = false;

        void Seen(RenderContext context, Camera camera) =>
            during = (RenderSettings.fog, QualitySettings.maximumLODLevel, QualitySettings.lodBias, Graphics.invertCulling);
    }

    /// <summary>
    /// The count goes down when a component is disabled, and the remaining one must take over both
    /// the reflecting and the global texture.
    /// </summary>
    [Fact]
    public void With_two_components_disabling_the_first_hands_the_reflections_to_the_second()
    {
        var first = Reflection();
        var second = Reflection();
        GameCamera(Vector3.Zero);
        var raised = 0;
        Reflections.BeginPlanarReflections += Seen;

        first.enabled = false;
        run.Frame();
        Reflections.BeginPlanarReflections -= Seen;

        Assert.Equal(1, raised);
        Assert.Equal(1, Reflections.S_PlanarReflections_Count);
        Assert.Same(second.reflectionTexture, Shader.GetGlobalTexture("_PlanarReflectionTexture"));

        void Seen(RenderContext context, Camera camera) => raised++;
    }

    /// <summary>
    /// Both components count as enabled, yet a single game camera raises the event once, so the
    /// work is not doubled.
    /// </summary>
    [Fact]
    public void Two_enabled_components_reflect_once_per_camera()
    {
        Reflection();
        Reflection();
        GameCamera(Vector3.Zero);
        var raised = 0;
        Reflections.BeginPlanarReflections += Seen;

        run.Frame();
        Reflections.BeginPlanarReflections -= Seen;

        Assert.Equal((1, 2), (raised, Reflections.S_PlanarReflections_Count));

        void Seen(RenderContext context, Camera camera) => raised++;
    }

    /// <summary>
    /// The rising depths fix the rendering order, so the list can be compared exactly. The handler
    /// receives the mirrored camera, whose type is taken from the camera being reflected; that is
    /// how the test tells them apart. The preview camera is skipped.
    /// </summary>
    [Fact]
    public void A_chosen_camera_is_the_only_game_camera_reflected_while_scene_views_still_are()
    {
        var reflection = Reflection();
        var chosen = GameCamera(Vector3.Zero);
        var other = GameCamera(Vector3.Zero);
        other.depth = 1f;
        var sceneView = GameCamera(Vector3.Zero);
        sceneView.cameraType = CameraType.SceneView;
        sceneView.depth = 2f;
        var preview = GameCamera(Vector3.Zero);
        preview.cameraType = CameraType.Preview;
        preview.depth = 3f;
        reflection.WillReflectCamera = chosen;
        var reflectedFor = new List<CameraType>();
        Reflections.BeginPlanarReflections += Seen;

        run.Frame();
        Reflections.BeginPlanarReflections -= Seen;

        Assert.Equal([CameraType.Game, CameraType.SceneView], reflectedFor);

        void Seen(RenderContext context, Camera camera) => reflectedFor.Add(camera.cameraType);
    }

    [Fact]
    public void Disabling_the_component_destroys_the_mirrored_camera_and_releases_the_texture()
    {
        var reflection = Reflection();
        GameCamera(Vector3.Zero);
        run.Frame();
        // Both references are taken before disabling, because the component then clears its
        // texture field and the test still needs the old objects to ask whether they are alive.
        var mirrored = Reflections.reflectionCamera!;
        var texture = reflection.reflectionTexture!;

        reflection.enabled = false;
        run.Frame();

        Assert.False(mirrored.sceneObject.IsAlive());
        Assert.False(texture.IsAlive());
        Assert.Null(reflection.reflectionTexture);
    }

    /// <summary>
    /// The name carries the ids of the component and of the game camera, showing that the mirrored
    /// camera was made for that camera and not for itself. The size follows the same 0.33 scale as
    /// above.
    /// </summary>
    [Fact]
    public void The_older_component_skips_its_own_mirrored_camera_and_publishes_its_texture()
    {
        var older = new SceneObject("older").AddComponent<PlanarReflections>();
        var camera = GameCamera(Vector3.Zero);

        run.Frame();

        Assert.Same(older.m_ReflectionTexture, Shader.GetGlobalTexture("_ReflectionTex"));
        Assert.Equal((316, 178, true), (older.m_ReflectionTexture!.width, older.m_ReflectionTexture.height, older.m_ReflectionTexture.autoGenerateMips));
        Assert.StartsWith("Planar Refl Camera id" + older.GetInstanceID() + " for " + camera.GetInstanceID(), PlanarReflections.reflectionCamera!.name);
        Assert.DoesNotContain(logs.Lines, line => line.Type is LogType.Warning or LogType.Error);
        Assert.False(Graphics.invertCulling);
    }

    /// <summary>
    /// The flag is read from the shared material on activation, so the renderer and material are
    /// put in place while the holder is inactive. The property name must match the component's
    /// spelling, UseReflact, exactly.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void The_older_component_switches_itself_off_on_a_material_without_reflections(float useReflect, bool enabled)
    {
        var holder = new SceneObject("sea");
        holder.SetActive(false);
        var material = new Material("Unlit/Color");
        material.SetFloat("UseReflact", useReflect);
        holder.AddComponent<MeshRenderer>().sharedMaterial = material;
        var older = holder.AddComponent<PlanarReflections>();

        holder.SetActive(true);

        Assert.Equal(enabled, older.enabled);
    }
}
