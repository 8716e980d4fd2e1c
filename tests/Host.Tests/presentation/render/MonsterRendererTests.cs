/*
 * Checks MonsterRenderer through three views of its state: the ids and counts it returns, its CPU
 * buffer, and the instanced draws the backend recorded for the test camera. Monsters builds a
 * renderer with its data in place, the first frame lets its start spawn ten monsters, and Full
 * adds more up to kNumInstances. Changes such as PlayAnim or StopAnim are read from the buffer
 * only after another frame. The buffer is indexed by id, with room for one hundred monsters in
 * each section.
 */
using System.Numerics;
using Engine;
using Host.Tests.presentation.animation;
using TestSupport;

namespace Host.Tests.presentation.render;

/// <summary>The instanced monsters: ids and their reuse, the per-instance buffer and the one instanced draw of the live ones.</summary>
[Collection(EngineCollection.Name)]
public sealed class MonsterRendererTests : IDisposable
{
    private readonly EngineRun world = new();
    private readonly LogCapture log = new();
    private readonly Camera camera;

    public MonsterRendererTests()
    {
        camera = new SceneObject("camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 0, -30);
    }

    public void Dispose() => log.Dispose();

    /// <summary>
    /// The host stays inactive until the data is assigned, because enabling the component without
    /// data only logs an error and leaves it uninitialised.
    /// </summary>
    public static MonsterRenderer Monsters(Mesh? mesh = null, Material? material = null)
    {
        var host = new SceneObject("monsters");
        host.SetActive(false);
        var monsters = host.AddComponent<MonsterRenderer>();
        monsters.monsterRendererData = new MonsterRenderer.MonsterRendererData
        {
            _frameInformations = BakedClips.Clips(),
            mesh = mesh ?? new Mesh(),
            materialA = material ?? new Material("Unlit/Color"),
        };
        host.SetActive(true);
        return monsters;
    }

    /// <summary>
    /// Sums instances rather than draw calls, so the result is the number of monsters drawn for
    /// this camera however they are batched.
    /// </summary>
    private int Drawn() => world.Backend.DrawsOf(camera).OfType<DrawMeshInstancedCommand>().Sum(draw => draw.matrices.Length);

    private MonsterRenderer Full()
    {
        var monsters = Monsters();
        // This frame lets the start spawn its ten monsters, so the loop adds only the remaining
        // ninety.
        world.Frame();
        while (monsters.monsterCount < MonsterRenderer.kNumInstances)
            monsters.GenMonster();
        return monsters;
    }

    [Fact]
    public void The_demo_start_spawns_ten_monsters_drawn_in_one_instanced_draw()
    {
        var monsters = Monsters();
        world.Frame();
        world.Frame();

        Assert.Equal(10, monsters.monsterCount);
        var draw = Assert.Single(world.Backend.DrawsOf(camera).OfType<DrawMeshInstancedCommand>());
        Assert.Equal(10, draw.matrices.Length);
        Assert.Equal(new Vector3(-9, 0, 0), draw.matrices[9].Translation);
        // Element 1 belongs to monster 1: Y is its speed, Z the first frame of its clip and W the
        // clip's frame count, here the 60 and 20 of the run clip.
        Assert.Equal(new Vector4(1, 1, 60, 20), draw.block!.GetVectorArray("_AnimInfo")[1]);
    }

    /// <summary>
    /// With one hundred slots, the matrices take three vectors each from 0, the inverses three each
    /// from 300, and the animation data one each from 600 and from 700. Monster 1 is therefore
    /// found at 3, 303, 601 and 701.
    /// </summary>
    [Fact]
    public void A_monster_slot_holds_its_matrix_by_columns_its_inverse_and_its_animation()
    {
        var monsters = Monsters();
        world.Frame(0.25);
        world.Frame(0.25);
        var buffer = monsters._CPUBuffer!;

        // Twelve floats are packed as four columns of three, without the constant fourth row.
        // Monster 1 is turned 36 degrees about the y axis (cosine 0.809017, sine 0.587785) and
        // stands at (-1, 0, 0), so its translation starts in Y of the third vector.
        Assert.Equal([new(0.809017f, 0, -0.587785f, 0), new(1, 0, 0.587785f, 0), new(0.809017f, -1, 0, 0)], buffer[3..6].Select(Rounded));
        Assert.Equal(new Vector4(1, 1, 60, 20), buffer[601]);
        Assert.Equal(new Vector4(0.25f, 0, 0, 0), buffer[701]);
        Matrix4x4.Invert(BatchDrawGroupMatrix(buffer, 3), out var inverse);
        Assert.Equal(Round(inverse), Round(BatchDrawGroupMatrix(buffer, 303)));
    }

    private static Vector4 Rounded(Vector4 v) => new(MathF.Round(v.X, 6), MathF.Round(v.Y, 6), MathF.Round(v.Z, 6), MathF.Round(v.W, 6));

    /// <summary>
    /// Unpacks three vectors into a System.Numerics matrix, which keeps basis vectors and
    /// translation in rows; each packed column becomes a row and the dropped 0, 0, 0, 1 is put
    /// back.
    /// </summary>
    private static Matrix4x4 BatchDrawGroupMatrix(Vector4[] buffer, int at) => new(
        buffer[at].X, buffer[at].Y, buffer[at].Z, 0,
        buffer[at].W, buffer[at + 1].X, buffer[at + 1].Y, 0,
        buffer[at + 1].Z, buffer[at + 1].W, buffer[at + 2].X, 0,
        buffer[at + 2].Y, buffer[at + 2].Z, buffer[at + 2].W, 1);

    /// <summary>
    /// Adding 0f turns a negative zero into plain zero, which would otherwise print as "-0" and
    /// make equal matrices compare as different text.
    /// </summary>
    private static string Round(Matrix4x4 m) => string.Join(",", new[] { m.M11, m.M12, m.M13, m.M21, m.M22, m.M23, m.M31, m.M32, m.M33, m.M41, m.M42, m.M43 }
        .Select(value => MathF.Round(value, 4) + 0f));

    /// <summary>
    /// With the hundred ids used up, 7 is the only free one, so the next GenMonster has to return
    /// it.
    /// </summary>
    [Fact]
    public void A_recycled_id_comes_back_once_the_hundred_exist_and_all_hundred_are_drawn()
    {
        var monsters = Full();
        monsters.RecycleMonster(7);
        var countAfterRecycle = monsters.monsterCount;
        var id = monsters.GenMonster();
        world.Frame();

        Assert.Equal((99, 7, 100), (countAfterRecycle, id, monsters.monsterCount));
        Assert.Equal(100, Drawn());
    }

    /// <summary>
    /// If the second recycle queued 7 again, both calls to GenMonster would return 7 and two owners
    /// would share a slot. Instead the second call finds no free id and returns -1.
    /// </summary>
    [Fact]
    public void Freeing_a_free_monster_changes_nothing_so_no_id_is_handed_out_twice()
    {
        var monsters = Full();
        monsters.RecycleMonster(7);
        monsters.RecycleMonster(7);
        var ids = (monsters.GenMonster(), monsters.GenMonster());
        world.Frame();

        Assert.Equal((7, -1), ids);
        Assert.Equal(100, Drawn());
        // Messages about clip names are filtered out, since the exact list is meant to hold just
        // the two about ids and count.
        Assert.Equal(["monster id is already free! 7", "monster count is more than 100"], log.Conditions.Where(line => !line.StartsWith("anim name")));
    }

    /// <summary>
    /// An unknown name is reported and falls back to the clip with start frame 0 and 60 frames,
    /// rather than leaving the current clip running.
    /// </summary>
    [Theory]
    [InlineData("RUN", 60, 20, "")]
    [InlineData("die", 80, 10, "")]
    [InlineData("jump", 0, 60, "anim name is not exist! jump")]
    public void A_clip_is_found_by_name_ignoring_case(string name, int startFrame, int frames, string error)
    {
        var monsters = Monsters();
        world.Frame();
        // Ends the capture that has been open since construction, so the new one holds only what
        // PlayAnim logs. The class's Dispose calls this a second time after the test.
        log.Dispose();
        using var errors = new LogCapture();
        monsters.PlayAnim(1, name, 1f);
        world.Frame();

        Assert.Equal(new Vector2(startFrame, frames), new Vector2(monsters._CPUBuffer![601].Z, monsters._CPUBuffer[601].W));
        Assert.Equal(error == "" ? [] : [error], errors.Conditions);
    }

    [Theory]
    [InlineData(9, "animIdx(9) out of range!")]
    [InlineData(-1, "animIdx(-1) out of range!")]
    public void An_index_outside_the_clips_leaves_the_animation_unchanged(int index, string error)
    {
        var monsters = Monsters();
        world.Frame();
        monsters.PlayAnim(1, index, 3f);
        world.Frame();

        // The speed of 3 passed with the bad index is dropped too: Y is still 1, so the index is
        // checked before anything is stored.
        Assert.Equal(new Vector4(1, 1, 60, 20), monsters._CPUBuffer![601]);
        Assert.Contains(error, log.Conditions);
    }

    [Fact]
    public void Unknown_ids_are_errors_and_read_as_zero_and_stopping_sets_the_speed_to_0()
    {
        var monsters = Monsters();
        world.Frame();
        monsters.SetPosAndRot(2, new Vector3(1, 2, 3), new Vector3(0, 90, 0));
        monsters.StopAnim(2);
        var position = monsters.GetPosition(200);
        world.Frame();

        Assert.Equal((new Vector3(1, 2, 3), new Vector3(0, 90, 0), Vector3.Zero), (monsters.GetPosition(2), monsters.GetRotation(2), position));
        // Slot 602 is the animation data of monster 2, and its Y is the speed.
        Assert.Equal(0f, monsters._CPUBuffer![602].Y);
        Assert.Contains("monster id is not exist! 200", log.Conditions);
    }

    /// <summary>
    /// Covers three ways to have no draw: no data at all, a mesh taken away before enabling again,
    /// and a working renderer disabled after one frame. The expected messages follow the order in
    /// which the first two were enabled, once each although two frames run.
    /// </summary>
    [Fact]
    public void Without_data_or_mesh_nothing_is_drawn_and_disabling_tears_the_draw_down()
    {
        var host = new SceneObject("monsters");
        var bare = host.AddComponent<MonsterRenderer>();
        var meshless = Monsters();
        meshless.enabled = false;
        meshless.monsterRendererData!.mesh = null;
        meshless.enabled = true;
        var drawn = Monsters();
        world.Frame();
        drawn.enabled = false;
        world.Frame();

        Assert.Equal(0, Drawn());
        Assert.False(bare._BRGInitialized || meshless._BRGInitialized || drawn._BRGInitialized);
        Assert.Equal(["monsterRendererData is null", "monsterRendererData mat or mesh is null!"], log.Conditions.Where(line => line.StartsWith("monsterRendererData")));
    }
}
