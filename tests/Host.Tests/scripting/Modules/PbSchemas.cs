namespace Host.Tests.scripting.Modules;

/// <summary>The .proto sources the pb tests load.</summary>
internal static class PbSchemas
{
    public const string Proto3 = """
        syntax = "proto3";
        package game;
        enum Color { NONE = 0; RED = 1; BLUE = 2; }
        message Item { int32 id = 1; string name = 2; }
        message All {
          double d = 1; float f = 2; int32 i32 = 3; int64 i64 = 4; uint32 u32 = 5; uint64 u64 = 6;
          sint32 s32 = 7; sint64 s64 = 8; fixed32 fx32 = 9; fixed64 fx64 = 10; sfixed32 sf32 = 11; sfixed64 sf64 = 12;
          bool b = 13; string s = 14; bytes raw = 15; Color color = 16; Item item = 17;
          repeated int32 packed = 18; repeated string names = 19; repeated Item items = 20;
          map<string, int32> scores = 21; map<int32, Item> by_id = 22;
          oneof choice { string text = 23; int32 number = 24; }
          repeated int32 loose = 25 [packed = false];
          optional int32 maybe = 26;
        }
        message Node { int32 value = 1; Node next = 2; }
        """;

    public const string Proto2 = """
        syntax = "proto2";
        package legacy;
        enum Kind { SMALL = 1; LARGE = 2; }
        message Old {
          optional int32 plain = 1;
          optional int32 counted = 2 [default = 7];
          optional string label = 3 [default = "none"];
          optional Kind kind = 4 [default = LARGE];
          repeated int32 unpacked = 5;
          repeated int32 packed = 6 [packed = true];
          optional bool flag = 7 [default = true];
          optional double ratio = 8 [default = 0.5];
        }
        """;
}
