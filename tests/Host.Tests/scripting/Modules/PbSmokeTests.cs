using Lunet.Modules.Pb;

namespace Host.Tests.scripting.Modules;

public class PbSmokeTests
{
    [Fact]
    public void Round_trip()
    {
        using var state = new ScriptState();
        state.SetGlobalBytes("schema", ProtoCompiler.CompileToDescriptorSet("syntax = \"proto3\"; package t; message M { int32 a = 1; string s = 2; repeated int32 r = 3; map<string, int32> m = 4; M child = 5; }"));
        var text = state.RunText("""
            local pb = require "pb"
            assert(pb.load(schema))
            pb.option "encode_order"
            local bytes = pb.encode("t.M", { a = 150, s = "hi", r = {1, 2, 3}, m = { x = 1 }, child = { a = 2 } })
            local t = assert(pb.decode(".t.M", bytes))
            return pb.tohex(bytes) .. "|" .. t.a .. t.s .. t.r[3] .. t.m.x .. t.child.a .. tostring(t.child.s == "")
            """);
        Assert.Equal("08 96 01 12 02 68 69 1A 03 01 02 03 22 05 0A 01 78 10 01 2A 02 08 02|150hi312true", text);
    }

    [Fact]
    public void Errors_raise_at_the_callers_line()
    {
        using var state = new ScriptState();
        var message = state.RunExpectingError("local pb = require 'pb'\npb.encode('no.Such', {})");
        Assert.Equal("test:2: type 'no.Such' does not exist", message);
    }
}
