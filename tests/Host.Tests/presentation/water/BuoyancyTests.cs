/*
 * Tests BuoyantObject together with the two static job classes, LocalToWorldJob and
 * GerstnerWavesJobs. Most object tests build a boat through Floating, run one frame and read the
 * transform, the body or the per-voxel debug data. GerstnerWavesJobs.Init is called in a single
 * test, so the others see a sea at height 0. The job classes keep their state by integer id
 * outside any test instance, so a test that registers data must clean it up.
 */
using System.Numerics;
using Engine;
using TestSupport;
using WaterSystem;
using WaterSystem.Data;

namespace Host.Tests.presentation.water;

/// <summary>Floating objects on the flat sea the idle sampler gives, their voxels and forces, and the two worker jobs.</summary>
[Collection(EngineCollection.Name)]
public sealed class BuoyancyTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly LogCapture logs = new();

    public void Dispose() => logs.Dispose();

    private IEnumerable<string> Errors => logs.Lines.Where(line => line.Type == LogType.Error).Select(line => line.Condition);

    /// <summary>An object at <paramref name="position"/> with a unit box collider and a body of mass 1 unless left out.</summary>
    private static BuoyantObject Floating(BuoyantObject.BuoyancyType mode, Vector3 position, bool collider = true, bool body = true,
        float waterLevelOffset = 0f)
    {
        var holder = new SceneObject("boat");
        holder.SetActive(false);
        holder.transform.position = position;
        if (collider)
            holder.AddComponent<BoxCollider>();
        if (body)
            holder.AddComponent<Rigidbody>().useGravity = false;
        var buoyant = holder.AddComponent<BuoyantObject>();
        buoyant._buoyancyType = mode;
        buoyant.waterLevelOffset = waterLevelOffset;
        holder.SetActive(true);
        return buoyant;
    }

    /// <summary>
    /// Only the height changes: y goes from 7 to 0 + 0.3, while x and z are kept. The rotation
    /// stays at identity because the sea is level.
    /// </summary>
    [Fact]
    public void An_object_off_physics_sits_on_the_flat_sea_at_its_offset()
    {
        var buoyant = Floating(BuoyantObject.BuoyancyType.NonPhysical, new Vector3(4f, 7f, -2f), waterLevelOffset: 0.3f);

        run.Frame();

        Assert.Equal(new Vector3(4f, 0.3f, -2f), buoyant.transform.position);
        Assert.Equal(Quaternion.Identity, buoyant.transform.rotation);
    }

    [Fact]
    public void A_sunk_unit_box_is_pushed_up_by_each_of_its_eight_voxels()
    {
        var buoyant = Floating(BuoyantObject.BuoyancyType.PhysicalVoxel, new Vector3(0f, -5f, 0f));

        run.Frame(0.03);

        Assert.Equal(8, buoyant.voxels.Count);
        Assert.Equal((1f, 1f), (buoyant.volume, buoyant.density));
        // The full lift is the weight of one cubic metre of water, 1000 × 9.81 = 9810, shared by
        // eight voxels: 9810 / 8 = 1226.25 each.
        Assert.All(buoyant._debugInfo, voxel => Assert.Equal(1226.25f, voxel.force.Y, 2));
        Assert.All(buoyant._debugInfo, voxel => Assert.Equal(0f, voxel.waterHeight));
        Assert.True(buoyant.GetComponent<Rigidbody>()!.velocity.Y > 0f);
        // All eight voxels are under water, yet the reading is a quarter after this frame, so it
        // approaches full submersion step by step instead of jumping to 1.
        Assert.Equal(0.25f, buoyant.PercentSubmerged, 4);
    }

    /// <summary>
    /// The box hangs at y 5, well clear of the sea. With gravity off, an exact zero velocity proves
    /// that no force was applied.
    /// </summary>
    [Fact]
    public void A_voxel_above_the_water_adds_no_force_and_no_submersion()
    {
        var buoyant = Floating(BuoyantObject.BuoyancyType.PhysicalVoxel, new Vector3(0f, 5f, 0f));

        run.Frame(0.03);

        Assert.All(buoyant._debugInfo, voxel => Assert.Equal(Vector3.Zero, voxel.force));
        Assert.Equal(0f, buoyant.PercentSubmerged);
        Assert.Equal(Vector3.Zero, buoyant.GetComponent<Rigidbody>()!.velocity);
    }

    /// <summary>
    /// No frame is run, since the missing parts are added during activation. The messages are
    /// compared in order: collider first, then body.
    /// </summary>
    [Fact]
    public void An_object_without_a_collider_or_a_body_gets_both_and_says_so()
    {
        var buoyant = Floating(BuoyantObject.BuoyancyType.Physical, Vector3.Zero, collider: false, body: false);

        Assert.IsType<BoxCollider>(Assert.Single(buoyant.colliders));
        Assert.NotNull(buoyant.GetComponent<Rigidbody>());
        Assert.Equal(
            ["Buoyancy:Object \"boat\" had no coll. BoxCollider has been added.", "Buoyancy:Object \"boat\" had no Rigidbody. Rigidbody has been added."],
            Errors);
    }

    [Fact]
    public void A_shape_holding_no_voxel_centre_floats_on_one_voxel_at_its_centre()
    {
        var holder = new SceneObject("buoy");
        holder.SetActive(false);
        holder.transform.position = new Vector3(1f, -3f, 0f);
        holder.AddComponent<SphereCollider>().radius = 0.3f;
        holder.AddComponent<Rigidbody>().useGravity = false;
        var buoyant = holder.AddComponent<BuoyantObject>();
        buoyant._buoyancyType = BuoyantObject.BuoyancyType.PhysicalVoxel;
        holder.SetActive(true);
        // Taken before the frame, while only activation has run, to show that working out the
        // voxels leaves the object where it was placed; afterwards the lift may move it.
        var placed = holder.transform.position;

        run.Frame(0.03);

        Assert.Equal([Vector3.Zero], buoyant.voxels);
        var force = Assert.Single(buoyant._debugInfo).force.Y;
        // The finite check guards the division by volume and voxel count, where a shape without
        // voxels could otherwise give infinity or NaN.
        Assert.True(float.IsFinite(force) && force > 0f, $"force {force}");
        Assert.Equal(new Vector3(1f, -3f, 0f), placed);
    }

    [Fact]
    public void The_conversion_job_moves_local_points_into_the_world()
    {
        var output = new NativeArray<Vector3>(1);
        LocalToWorldJob.SetupJob(42, [new Vector3(1f, 0f, 0f)], output);

        LocalToWorldJob.ScheduleJob(42, Matrix4x4.CreateTranslation(0f, 2f, 0f));
        // The output may be read only once the job is complete; the translation then takes (1, 0,
        // 0) to (1, 2, 0).
        LocalToWorldJob.CompleteJob(42);

        Assert.Equal(new Vector3(1f, 2f, 0f), output[0]);
        // Cleanup also disposes the output array the test allocated, so the assertion on it has to
        // come first and the test must not dispose it again.
        LocalToWorldJob.Cleanup(42);
        Assert.False(output.IsCreated);
        Assert.False(LocalToWorldJob.Data.ContainsKey(42));
    }

    /// <summary>
    /// Without Init the points are not registered under id 7, and GetData leaves the caller's
    /// arrays as they were. The sample point is the one that gives height 1 in the started test.
    /// </summary>
    [Fact]
    public void The_idle_sampler_refuses_points_and_leaves_heights_at_zero()
    {
        var points = new NativeArray<Vector3>([new Vector3(0f, 0f, 2.5f)]);
        var heights = new Vector3[1];
        var normals = new Vector3[1];

        GerstnerWavesJobs.UpdateSamplePoints(points, 7);
        GerstnerWavesJobs.GetData(7, ref heights, ref normals);

        Assert.Empty(GerstnerWavesJobs.Registry);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (heights[0], normals[0]));
    }

    [Fact]
    public void A_started_sampler_evaluates_the_waves_of_the_sea()
    {
        // The waves are set in the callback, before Init, so that the sampler starts with this
        // single wave of height 1 and length 10.
        using var scene = new WaterScene(water =>
        {
            water.surfaceData!._customWaves = true;
            water.surfaceData._waves = [new Wave(1f, 0f, 10f, 0f, 0f, false)];
        });
        GerstnerWavesJobs.Init();
        // A quarter wavelength along the wave's direction (+z) the crest is at its full height at time 0.
        var points = new NativeArray<Vector3>([new Vector3(0f, 0f, 2.5f), new Vector3(3f, 0f, 0f)]);
        var heights = new Vector3[2];
        var normals = new Vector3[2];

        // The order matters: points are registered under the id, heights are scheduled for them,
        // the jobs are completed, and only then does GetData copy results for that id.
        GerstnerWavesJobs.UpdateSamplePoints(points, 7);
        GerstnerWavesJobs.UpdateHeights();
        GerstnerWavesJobs.CompleteJobs();
        GerstnerWavesJobs.GetData(7, ref heights, ref normals);

        Assert.Equal(1f, heights[0].Y, 4);
        // The wave runs along z, so the second point's x of 3 has no effect and its z of 0 gives
        // height 0.
        Assert.Equal(0f, heights[1].Y, 4);
        Assert.Equal(1f, normals[0].Length(), 4);
        Assert.Equal((0, 2), GerstnerWavesJobs.Registry[7]);
        // The registry is static; leaving the sampler started would break the test that expects an
        // idle one.
        GerstnerWavesJobs.Cleanup();
    }
}
