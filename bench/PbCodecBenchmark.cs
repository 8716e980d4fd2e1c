using System.Text;
using BenchmarkDotNet.Attributes;
using Google.Protobuf;
using KeraLua;
using BuiltinModules = Lunet.BuiltinModules;
using Lunet.Modules.Pb;

namespace Bench;

/// <summary>
/// pb.encode / pb.decode of a 20-field message of 259 bytes from Lua, against hand-written
/// CodedOutputStream / CodedInputStream code for the same fields in C#.
/// </summary>
[MemoryDiagnoser]
public class PbCodecBenchmark
{
    private const int Loops = 1000;

    private const string Proto = """
        syntax = "proto3";
        package bench;
        enum Mode { IDLE = 0; SAIL = 1; FIGHT = 2; }
        message Pos { int32 x = 1; int32 y = 2; }
        message Ship {
          int64 id = 1; int32 owner = 2; int32 hull = 3; int32 crew = 4; uint32 cargo = 5; int32 speed = 6;
          sint32 heading = 7; int64 stamp = 8; string name = 9; string captain = 10; string flag = 11; string note = 12;
          double x = 13; double z = 14; bool docked = 15; bool hostile = 16; Mode mode = 17; Pos target = 18;
          repeated int32 cannons = 19; bytes blob = 20;
        }
        """;

    private const string Table = """
        {
          id = 1234567890123, owner = 42, hull = 9000, crew = 250, cargo = 123456, speed = 17, heading = -90,
          stamp = 1735000000000, name = "Sovereign of the Seas", captain = "Admiral Jonathan Blackwood",
          flag = "Crimson Kingdom of the Isles", note = "escorting the merchant convoy east",
          x = 1523.25, z = -877.5, docked = false, hostile = true, mode = "SAIL", target = { x = 1600, y = -900 },
          cannons = { 12, 12, 24, 24, 32, 32, 48, 48 }, blob = "\1\2\3\4\5\6\7\8\9\10\11\12\13\14\15\16\17\18\19\20\21\22\23\24\25\26\27\28\29\30\31\32\33\34\35\36\37\38\39\40\41\42\43\44\45\46\47\48\49\50\51\52\53\54\55\56",
        }
        """;

    private static readonly LuaFunction openPb = BuiltinModules.OpenPb;
    private static readonly byte[] Blob = Enumerable.Range(1, 56).Select(i => (byte)i).ToArray();

    private Lua lua = null!;
    private byte[] encoded = [];
    private readonly byte[] output = new byte[1024];

    [GlobalSetup]
    public void Setup()
    {
        lua = new Lua { Encoding = Encoding.UTF8 };
        lua.RequireF("pb", openPb, false);
        lua.SetTop(0);
        lua.PushBuffer(ProtoCompiler.CompileToDescriptorSet(Proto));
        lua.SetGlobal("schema");
        Run($$"""
            local pb = require "pb"
            assert(pb.load(schema))
            local ship = {{Table}}
            data = pb.encode("bench.Ship", ship)
            function encodeLoop(n) local e = pb.encode for i = 1, n do e("bench.Ship", ship) end end
            function decodeLoop(n) local d = pb.decode for i = 1, n do d("bench.Ship", data) end end
            """);
        lua.GetGlobal("data");
        encoded = lua.ToBuffer(-1, false);
        lua.SetTop(0);
        Console.WriteLine($"// message size: {encoded.Length} bytes; C# writer gives {EncodeWithCodedStream()} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => lua.Dispose();

    [Benchmark(OperationsPerInvoke = Loops)]
    public void LuaEncode() => CallLoop("encodeLoop");

    [Benchmark(OperationsPerInvoke = Loops)]
    public void LuaDecode() => CallLoop("decodeLoop");

    [Benchmark(OperationsPerInvoke = Loops)]
    public int CSharpEncode()
    {
        var size = 0;
        for (var i = 0; i < Loops; i++)
            size += EncodeWithCodedStream();
        return size;
    }

    [Benchmark(OperationsPerInvoke = Loops)]
    public int CSharpDecode()
    {
        var sum = 0;
        for (var i = 0; i < Loops; i++)
            sum += DecodeWithCodedStream().Crew;
        return sum;
    }

    private void CallLoop(string name)
    {
        lua.GetGlobal(name);
        lua.PushInteger(Loops);
        if (lua.PCall(1, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1));
    }

    private void Run(string chunk)
    {
        if (lua.LoadString(chunk) != LuaStatus.OK || lua.PCall(0, 0, 0) != LuaStatus.OK)
            throw new InvalidOperationException(lua.ToString(-1));
    }

    private int EncodeWithCodedStream()
    {
        var o = new CodedOutputStream(output);
        o.WriteTag(1, WireFormat.WireType.Varint); o.WriteInt64(1234567890123);
        o.WriteTag(2, WireFormat.WireType.Varint); o.WriteInt32(42);
        o.WriteTag(3, WireFormat.WireType.Varint); o.WriteInt32(9000);
        o.WriteTag(4, WireFormat.WireType.Varint); o.WriteInt32(250);
        o.WriteTag(5, WireFormat.WireType.Varint); o.WriteUInt32(123456);
        o.WriteTag(6, WireFormat.WireType.Varint); o.WriteInt32(17);
        o.WriteTag(7, WireFormat.WireType.Varint); o.WriteSInt32(-90);
        o.WriteTag(8, WireFormat.WireType.Varint); o.WriteInt64(1735000000000);
        o.WriteTag(9, WireFormat.WireType.LengthDelimited); o.WriteString("Sovereign of the Seas");
        o.WriteTag(10, WireFormat.WireType.LengthDelimited); o.WriteString("Admiral Jonathan Blackwood");
        o.WriteTag(11, WireFormat.WireType.LengthDelimited); o.WriteString("Crimson Kingdom of the Isles");
        o.WriteTag(12, WireFormat.WireType.LengthDelimited); o.WriteString("escorting the merchant convoy east");
        o.WriteTag(13, WireFormat.WireType.Fixed64); o.WriteDouble(1523.25);
        o.WriteTag(14, WireFormat.WireType.Fixed64); o.WriteDouble(-877.5);
        o.WriteTag(16, WireFormat.WireType.Varint); o.WriteBool(true);
        o.WriteTag(17, WireFormat.WireType.Varint); o.WriteEnum(1);
        o.WriteTag(18, WireFormat.WireType.LengthDelimited);
        o.WriteLength(CodedOutputStream.ComputeInt32Size(1600) + CodedOutputStream.ComputeInt32Size(-900) + 2);
        o.WriteTag(1, WireFormat.WireType.Varint); o.WriteInt32(1600);
        o.WriteTag(2, WireFormat.WireType.Varint); o.WriteInt32(-900);
        ReadOnlySpan<int> cannons = [12, 12, 24, 24, 32, 32, 48, 48];
        var packed = 0;
        foreach (var c in cannons)
            packed += CodedOutputStream.ComputeInt32Size(c);
        o.WriteTag(19, WireFormat.WireType.LengthDelimited); o.WriteLength(packed);
        foreach (var c in cannons)
            o.WriteInt32(c);
        o.WriteTag(20, WireFormat.WireType.LengthDelimited); o.WriteBytes(UnsafeByteOperations.UnsafeWrap(Blob));
        return (int)o.Position;
    }

    private Ship DecodeWithCodedStream()
    {
        var ship = new Ship();
        var input = new CodedInputStream(encoded);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            switch (WireFormat.GetTagFieldNumber(tag))
            {
                case 1: ship.Id = input.ReadInt64(); break;
                case 2: ship.Owner = input.ReadInt32(); break;
                case 3: ship.Hull = input.ReadInt32(); break;
                case 4: ship.Crew = input.ReadInt32(); break;
                case 5: ship.Cargo = input.ReadUInt32(); break;
                case 6: ship.Speed = input.ReadInt32(); break;
                case 7: ship.Heading = input.ReadSInt32(); break;
                case 8: ship.Stamp = input.ReadInt64(); break;
                case 9: ship.Name = input.ReadString(); break;
                case 10: ship.Captain = input.ReadString(); break;
                case 11: ship.Flag = input.ReadString(); break;
                case 12: ship.Note = input.ReadString(); break;
                case 13: ship.X = input.ReadDouble(); break;
                case 14: ship.Z = input.ReadDouble(); break;
                case 15: ship.Docked = input.ReadBool(); break;
                case 16: ship.Hostile = input.ReadBool(); break;
                case 17: ship.Mode = input.ReadEnum(); break;
                case 18: ship.Target = ReadPos(input.ReadBytes()); break;
                case 19: ReadPacked(input.ReadBytes(), ship.Cannons); break;
                case 20: ship.Blob = input.ReadBytes(); break;
                default: input.SkipLastField(); break;
            }
        }
        return ship;
    }

    private static (int X, int Y) ReadPos(ByteString bytes)
    {
        var input = bytes.CreateCodedInput();
        var pos = (X: 0, Y: 0);
        uint tag;
        while ((tag = input.ReadTag()) != 0)
        {
            if (tag == 8)
                pos.X = input.ReadInt32();
            else if (tag == 16)
                pos.Y = input.ReadInt32();
            else
                input.SkipLastField();
        }
        return pos;
    }

    private static void ReadPacked(ByteString bytes, List<int> values)
    {
        var input = bytes.CreateCodedInput();
        while (!input.IsAtEnd)
            values.Add(input.ReadInt32());
    }

    private sealed class Ship
    {
        public long Id, Stamp;
        public int Owner, Hull, Crew, Speed, Heading, Mode;
        public uint Cargo;
        public string Name = "", Captain = "", Flag = "", Note = "";
        public double X, Z;
        public bool Docked, Hostile;
        public (int X, int Y) Target;
        public List<int> Cannons = [];
        public ByteString Blob = ByteString.Empty;
    }
}
