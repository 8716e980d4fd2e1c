/// <summary>One message of the game link; its body is a pooled array that may be longer than the content.</summary>
public class NetMessage
{
    public int msgId;
    public int msgSequence;
    public byte[]? msgBody;
    public int msgLength;
}
