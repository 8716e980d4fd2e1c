/*
 * Records one mesh draw per Execute call, and does nothing for preview cameras or while the
 * material is unset. The sun's matrix, or a fixed rotation when no sun is set, goes to the
 * material before the draw. The mesh is static, so instances of the pass share it.
 */
using System.Numerics;
using Engine;

namespace WaterSystem;

/// <summary>Draws a large caustics quad under the camera with the caustic material, lit from the sun's direction.</summary>
public class WaterCausticsPass : RenderPass
{
    public const string ProfilerTag = "Render Water Caustics";

    private static readonly int MainLightDir = Shader.PropertyToID("_MainLightDir");
    private static Mesh? m_mesh;

    public Material? WaterCausticMaterial;

    public WaterCausticsPass() => profilingName = ProfilerTag;

    public override void Execute(RenderContext context, RenderingData renderingData)
    {
        var camera = renderingData.camera;
        if (camera.cameraType == CameraType.Preview || WaterCausticMaterial is null)
            return;
        var cmd = CommandBufferPool.Get(ProfilerTag);
        var sunMatrix = RenderSettings.sun is { } sun
            ? sun.transform.localToWorldMatrix
            : MatrixEx.TRS(Vector3.Zero, Quaternion.Euler(-45f, 45f, 0f), Vector3.One);
        WaterCausticMaterial.SetMatrix(MainLightDir, sunMatrix);
        // Built on first use and again once the engine has destroyed it; side 1000 reaches 500
        // units each way.
        if (m_mesh is null || !m_mesh.IsAlive())
            m_mesh = WaterSystemFeature.GenerateCausticsMesh(1000f);
        var position = camera.transform.position;
        // Only x and z follow the camera: from (120, 35, -40) the quad is centred on (120, 0,
        // -40).
        var placement = MatrixEx.TRS(new Vector3(position.X, 0f, position.Z), Quaternion.Identity, Vector3.One);
        cmd.DrawMesh(m_mesh, placement, WaterCausticMaterial, 0, 0);
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
    }
}
