using Google.Protobuf;

namespace Tools;

/// <summary>
/// The development game server's side of the sample schema ("Assets/GameAsset/Raw/Proto/game.proto"): its message ids
/// and field numbers, read and written with the coded streams.
/// </summary>
public static class DevGameSchema
{
    public const int HeartbeatId = 998;
    public const int LoginId = 1001;

    /// <summary>What the server reads of a login request; the token is checked by no one here and never kept.</summary>
    public sealed record LoginRequest(string Account, string AppVersion);

    public sealed record LoginReply(int Result, string ConfigVersion, long ServerTime);

    private const int LoginAccountField = 1;
    private const int LoginAppVersionField = 3;
    private const int ReplyResultField = 1;
    private const int ReplyConfigVersionField = 2;
    private const int ReplyServerTimeField = 3;
    private const int HeartbeatTimeField = 1;

    public static LoginRequest ReadLoginRequest(byte[] body)
    {
        var input = new CodedInputStream(body);
        string account = "", appVersion = "";
        for (uint tag; (tag = input.ReadTag()) != 0;)
        {
            switch (WireFormat.GetTagFieldNumber(tag))
            {
                case LoginAccountField when WireFormat.GetTagWireType(tag) == WireFormat.WireType.LengthDelimited:
                    account = input.ReadString();
                    break;
                case LoginAppVersionField when WireFormat.GetTagWireType(tag) == WireFormat.WireType.LengthDelimited:
                    appVersion = input.ReadString();
                    break;
                default:
                    input.SkipLastField();
                    break;
            }
        }
        return new LoginRequest(account, appVersion);
    }

    public static byte[] WriteLoginRequest(string account, string token, string appVersion) => Write(output =>
    {
        WriteString(output, LoginAccountField, account);
        WriteString(output, 2, token);
        WriteString(output, LoginAppVersionField, appVersion);
    });

    /// <summary>The result is written even when 0, so a reply is never an empty body.</summary>
    public static byte[] WriteLoginReply(LoginReply reply) => Write(output =>
    {
        output.WriteTag(ReplyResultField, WireFormat.WireType.Varint);
        output.WriteInt32(reply.Result);
        WriteString(output, ReplyConfigVersionField, reply.ConfigVersion);
        output.WriteTag(ReplyServerTimeField, WireFormat.WireType.Varint);
        output.WriteInt64(reply.ServerTime);
    });

    public static LoginReply ReadLoginReply(byte[] body)
    {
        var input = new CodedInputStream(body);
        var result = 0;
        var configVersion = "";
        long serverTime = 0;
        for (uint tag; (tag = input.ReadTag()) != 0;)
        {
            switch (WireFormat.GetTagFieldNumber(tag))
            {
                case ReplyResultField:
                    result = input.ReadInt32();
                    break;
                case ReplyConfigVersionField:
                    configVersion = input.ReadString();
                    break;
                case ReplyServerTimeField:
                    serverTime = input.ReadInt64();
                    break;
                default:
                    input.SkipLastField();
                    break;
            }
        }
        return new LoginReply(result, configVersion, serverTime);
    }

    /// <summary>A heartbeat, either way: the one time field (the client's in a request, the server's in a reply).</summary>
    public static byte[] WriteHeartbeat(long time) => Write(output =>
    {
        output.WriteTag(HeartbeatTimeField, WireFormat.WireType.Varint);
        output.WriteInt64(time);
    });

    public static long ReadHeartbeat(byte[] body)
    {
        var input = new CodedInputStream(body);
        long time = 0;
        for (uint tag; (tag = input.ReadTag()) != 0;)
        {
            if (WireFormat.GetTagFieldNumber(tag) == HeartbeatTimeField && WireFormat.GetTagWireType(tag) == WireFormat.WireType.Varint)
                time = input.ReadInt64();
            else
                input.SkipLastField();
        }
        return time;
    }

    private static void WriteString(CodedOutputStream output, int field, string value)
    {
        output.WriteTag(field, WireFormat.WireType.LengthDelimited);
        output.WriteString(value);
    }

    private static byte[] Write(Action<CodedOutputStream> write)
    {
        using var buffer = new MemoryStream();
        using (var output = new CodedOutputStream(buffer, leaveOpen: true))
            write(output);
        return buffer.ToArray();
    }
}
