using static Lunet.LuaDLL.Lua;

namespace Lunet.CSObjectWrap;

/// <summary>
/// The game link's hand-written "SendMsg" for the scripts, which builds the frame around the script's body straight
/// in the pooled message array.
/// </summary>
public static class SocketManagerWrap
{
    private const int MsgIdIndex = 2;
    private const int MagicIndex = 3;
    private const int SequenceIndex = 4;
    private const int BodyLengthIndex = 5;
    private const int BodyIndex = 6;

    /// <summary>The hand-written "SendMsg", held for the life of the process: the binding layer calls it through this delegate.</summary>
    public static readonly KeraLua.LuaFunction SendMsgFunction = SendMsg;

    /// <summary>link:SendMsg(msgId, magic, sequence, bodyLength, body): queues one frame; returns nothing.</summary>
    private static int SendMsg(IntPtr L)
    {
        var translator = ObjectTranslator.FromState(L)!;
        var link = (SocketManager)translator.GetSelf(L, typeof(SocketManager));
        var msgId = ReadInt(L, MsgIdIndex);
        var magic = ReadInt(L, MagicIndex);
        var msgSequence = ReadInt(L, SequenceIndex);
        var bodyLength = ReadInt(L, BodyLengthIndex);
        CheckBody(L, bodyLength);
        var message = NetMessagePool.Alloc(msgId, msgSequence, bodyLength + SocketManager.MSG_HEAD_LENGTH);
        if (!lua_tobytes_custom(L, BodyIndex, message.msgBody!, SocketManager.MSG_HEAD_LENGTH))
        {
            // Written whatever the error switch: a script that sends nothing must not go unnoticed.
            Engine.Debug.LogError("SocketManager.SendMsg: invalid arguments, the body must be a string");
            return 0;
        }
        SocketManager.WriteFrameHeader(message.msgBody!, bodyLength, magic, msgId, msgSequence);
        link.SendMsg(message);
        return 0;
    }

    private static int ReadInt(IntPtr L, int index) => (int)lua_tonumber(L, index);

    /// <summary>
    /// The pooled array is rounded up, so a body longer than its length argument could fit the array and be cut
    /// off unnoticed; a negative length would frame garbage.
    /// </summary>
    private static void CheckBody(IntPtr L, int bodyLength)
    {
        if (bodyLength < 0)
            throw new ArgumentOutOfRangeException(nameof(bodyLength), bodyLength, "SocketManager.SendMsg: the body length must not be negative");
        if (lua_type(L, BodyIndex) != LUA_TSTRING)
            return;
        var length = lua_rawlen(L, BodyIndex);
        if (length > (nuint)bodyLength)
            throw new ArgumentException($"SocketManager.SendMsg: a body of {length} bytes is longer than the body length {bodyLength}");
    }
}
