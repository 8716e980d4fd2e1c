using Lunet.Modules.Pb;

namespace Host.Tests.scripting.Modules;

public class PbReflectionTests
{
    [Fact]
    public void Types_fields_and_enums_are_described()
    {
        using var state = PbCodecTests.Load(PbSchemas.Proto3);
        var result = state.RunText("""
            local pb = require "pb"
            local out = {}
            local function add(...)
              local t = table.pack(...)
              for i = 1, t.n do t[i] = tostring(t[i]) end
              out[#out + 1] = table.concat(t, " ", 1, t.n)
            end
            add(pb.type("game.All"))
            add(pb.type(".game.All.ScoresEntry"))
            add(pb.type("game.Color"))
            add(pb.type("game.Nope") == nil)
            add(pb.field("game.All", "color"))
            add(pb.field("game.All", 18))
            add(pb.field("game.All", "number"))
            add(pb.enum("game.Color", "BLUE"), pb.enum("game.Color", 1), tostring(pb.enum("game.Color", 9)))
            local count, first = 0, nil
            for name, number in pb.fields("game.Item") do count = count + 1; first = first or (name .. number) end
            add(count, first)
            local types = 0
            for name, basename, kind in pb.types() do types = types + 1 end
            add(types)
            return table.concat(out, "|")
            """);
        Assert.Equal(string.Join("|",
            ".game.All All message",
            ".game.All.ScoresEntry ScoresEntry map",
            ".game.Color Color enum",
            "true",
            "color 16 .game.Color NONE optional",
            "packed 18 int32 nil packed",
            "number 24 int32 nil optional choice 1",
            "2 RED nil",
            "2 id1",
            "6"), result);
    }

    [Fact]
    public void Load_reports_malformed_schemas_and_keeps_what_was_loaded()
    {
        using var state = PbCodecTests.Load(PbSchemas.Proto3);
        var good = ProtoCompiler.CompileToDescriptorSet(PbSchemas.Proto2);
        state.SetGlobalBytes("bad", [.. good.AsSpan(0, good.Length - 3)]);
        state.SetGlobalBytes("good", good);
        var result = state.RunText("""
            local pb = require "pb"
            local ok, position = pb.load(bad)
            local still = pb.type("game.All") ~= nil and pb.type("legacy.Old") == nil
            local ok2, length = pb.load(good)
            pb.clear("game.Item")
            local cleared = pb.type("game.Item") == nil and pb.type("game.All") ~= nil
            pb.clear()
            return table.concat({ tostring(ok), math.type(position), tostring(still), tostring(ok2), tostring(length == #good + 1),
              tostring(cleared), tostring(pb.type("game.All")) }, ",")
            """);
        Assert.Equal("false,integer,true,true,true,true,nil", result);
    }

    [Fact]
    public void Loadfile_and_hex_helpers_work_on_bytes()
    {
        var path = Path.Combine(Path.GetTempPath(), $"pb-{Guid.NewGuid():N}.pb");
        File.WriteAllBytes(path, ProtoCompiler.CompileToDescriptorSet(PbSchemas.Proto2));
        try
        {
            using var state = new ScriptState();
            var result = state.RunText($$"""
                local pb = require "pb"
                assert(pb.loadfile([[{{path}}]]))
                local none, err = pb.loadfile([[{{path}}.missing]])
                local hex = pb.tohex("\0\16\255")
                return table.concat({ tostring(pb.type("legacy.Old") ~= nil), tostring(none), tostring(err ~= nil), hex,
                  tostring(pb.fromhex(hex) == "\0\16\255"), tostring(pb.fromhex("0a0B") == "\10\11") }, ",")
                """);
            Assert.Equal("true,nil,true,00 10 FF,true,true", result);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Custom_defaults_and_container_metatables_apply_to_decoded_tables()
    {
        using var state = PbCodecTests.Load(PbSchemas.Proto3);
        var result = state.RunText("""
            local pb = require "pb"
            local arrays = {}
            pb.defaults("*array", arrays)
            pb.defaults("game.Item", { name = "unnamed" })
            local t = pb.decode("game.All", pb.encode("game.All", { packed = { 1 }, items = { { id = 1 } } }))
            local previous = pb.defaults("game.Item", nil)
            return tostring(getmetatable(t.packed) == arrays) .. "," .. t.items[1].name .. "," .. previous.name
            """);
        Assert.Equal("true,unnamed,unnamed", result);
    }
}
