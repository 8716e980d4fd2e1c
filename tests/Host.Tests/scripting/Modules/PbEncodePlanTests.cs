namespace Host.Tests.scripting.Modules;

/// <summary>
/// pb.encode writes a plain table through its type's prepared plan and a table with a metatable through the general
/// writer; both must give the same bytes and the same errors for every value a script can give.
/// </summary>
public sealed class PbEncodePlanTests : IDisposable
{
    // Encodes the table both ways: as given (planned) and as a copy in which every table has an empty metatable (general).
    private const string BothWays = """
        local pb = require "pb"
        local function general(v)
          if type(v) ~= "table" then return v end
          local copy = {}
          for k, x in pairs(v) do copy[k] = general(x) end
          return setmetatable(copy, {})
        end
        local function encode(t)
          local ok, result = pcall(pb.encode, TYPE, t)
          return ok and pb.tohex(result) or ("error: " .. tostring(result))
        end
        local planned = encode(VALUE)
        return planned .. " | " .. encode(general(VALUE))
        """;

    private readonly ScriptState state = PbCodecTests.Load(PbSchemas.Proto3 + "\n" + ExtraSchema);

    private const string ExtraSchema = """
        message Wide { optional string label = 300; optional Color tint = 2000; }
        """;

    public void Dispose() => state.Dispose();

    public static TheoryData<string, string> Cases => new()
    {
        // type, table
        { "game.All", "{ d = 1.5, f = 0.25, i32 = -5, i64 = math.mininteger, u32 = 4000000000, u64 = -1, s32 = -3, s64 = -300000000000 }" },
        { "game.All", "{ fx32 = 4294967295, fx64 = 1, sf32 = -2, sf64 = -9, b = true, s = 'h\\u{e9}llo', raw = '\\0\\1\\255' }" },
        { "game.All", "{ color = 'BLUE', item = { id = 7, name = 'sword' }, packed = { 1, 300, -1 }, names = { 'a', 'b' } }" },
        { "game.All", "{ items = { { id = 1 }, { id = 2 } }, scores = { gold = 10 }, number = 42, loose = { 4, 5 }, maybe = 0 }" },
        { "game.All", "{ d = 0, f = 0.0, i32 = 0, b = false, s = '', color = 'NONE', maybe = 0, text = '' }" },
        { "game.All", "{ i32 = 2.0, i64 = '7', u32 = '#12', d = '#3', color = 2, b = 1, s = 'x' }" },
        { "game.All", "{ color = '#1' }" },
        { "game.All", "{ color = 'A_NAME_LONGER_THAN_FORTY_BYTES_IS_NOT_INTERNED_BY_LUA' }" },
        { "game.All", "{ i32 = 1.5 }" },
        { "game.All", "{ i32 = 'x' }" },
        { "game.All", "{ b = 'yes' }" },
        { "game.All", "{ s = 5 }" },
        { "game.All", "{ d = {} }" },
        { "game.All", "{ color = 'PURPLE' }" },
        { "game.All", "{ color = true }" },
        { "game.All", "{ item = 5 }" },
        { "game.All", "{ packed = 'x' }" },
        { "game.All", "{ unknown = 1, [1] = 2, i32 = 3 }" },
        { "game.Node", "{ value = 1, next = { value = 2, next = { value = 3 } } }" },
        { "game.Wide", "{ label = 'far', tint = 'RED' }" },
        { "game.Wide", "{}" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_plan_and_the_general_writer_give_the_same_bytes_and_errors(string type, string table)
    {
        var result = state.RunText($"TYPE, VALUE = '{type}', {table}\n{BothWays}")!;

        var halves = result.Split(" | ");
        Assert.Equal(halves[1], halves[0]);
    }

    [Fact]
    public void Fields_are_written_in_field_order_whatever_the_table_order()
    {
        var hex = state.RunText("local pb = require 'pb' return pb.tohex(pb.encode('game.Item', { name = 'x', id = 9 }))");

        Assert.Equal("08 09 12 01 78", hex);
    }

    [Fact]
    public void Options_read_at_encode_time_reach_the_plan()
    {
        var hex = state.RunText("""
            local pb = require 'pb'
            local before = pb.tohex(pb.encode('game.Item', { id = 0, name = '' }))
            pb.option 'encode_default_values'
            local after = pb.tohex(pb.encode('game.Item', { id = 0, name = '' }))
            pb.option 'no_encode_default_values'
            return before .. '|' .. after
            """);

        Assert.Equal("|08 00 12 00", hex);
    }

    [Fact]
    public void A_reloaded_schema_gets_a_new_plan()
    {
        state.SetGlobalBytes("renumbered", global::Lunet.Modules.Pb.ProtoCompiler.CompileToDescriptorSet("""
            syntax = "proto3";
            package game;
            message Item { int32 id = 5; string name = 2; }
            """));
        var hex = state.RunText("""
            local pb = require 'pb'
            local before = pb.tohex(pb.encode('game.Item', { id = 1 }))
            assert(pb.load(renumbered))
            return before .. '|' .. pb.tohex(pb.encode('game.Item', { id = 1 }))
            """);

        Assert.Equal("08 01|28 01", hex);
    }
}
