using System.Numerics;
using static Engine.Tests.Rendering.Pipeline.PipelineScene;

namespace Engine.Tests.Rendering.Pipeline;

[Collection(EngineCollection.Name)]
public sealed class RendererCullTests
{
    private readonly EngineRun world = new();

    /// <summary>
    /// Cubes in front of the camera (even) and behind it (odd); then one leaves and comes back, one moves out, one moves in,
    /// one's mesh box grows into view and one is carried into view by its parent. The camera sees the survivors in the
    /// order they registered, the one that came back last: the same whether the cull runs here or on the job workers.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(RendererCullList.JobsFrom + 20)]
    public void The_cull_follows_moves_mesh_boxes_and_registrations_in_registration_order(int count)
    {
        CameraAt(Vector3.Zero);
        var seen = new List<Renderer>();
        AddFeature(new MarkerPass("seen", 500) { onExecute = (_, data) => seen = data.cullResults.visibleRenderers.ToList() });
        var material = MaterialOf(ShaderWith("Test/Lit", ""), 2000);
        var carrier = new SceneObject("carrier");
        var cubes = Enumerable.Range(0, count).Select(i => CubeAt(new Vector3(i % 7 - 3, 0, i % 2 == 0 ? 10 : -10), material)).ToArray();
        cubes[7].transform.SetParent(carrier.transform, true);
        world.Frame();
        Assert.Equal(cubes.Where((_, i) => i % 2 == 0), seen);

        cubes[0].enabled = false;
        cubes[0].enabled = true;
        cubes[4].enabled = true;
        cubes[2].transform.position = new Vector3(0, 0, -10);
        cubes[1].transform.position = new Vector3(0, 0, 12);
        cubes[5].GetComponent<MeshFilter>()!.sharedMesh!.bounds = new Bounds(new Vector3(0, 0, 20), Vector3.One);
        carrier.transform.position = new Vector3(0, 0, 20);
        world.Frame();

        int[] cameIn = [1, 5, 7];
        var expected = cubes.Where((_, i) => i != 0 && i != 2 && (i % 2 == 0 || cameIn.Contains(i))).Append(cubes[0]);
        Assert.Equal(expected, seen);
    }
}
