using System.Runtime.CompilerServices;

namespace SimpleProto;

/// <summary>
/// Makes a public field or property serializable under a field index (0 to 8191). A member may carry several;
/// it is then written once per index. The declaration line is recorded so members are written in declaration order.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public sealed class ProtoBufAttribute : Attribute
{
    private readonly int m_index;

    public ProtoBufAttribute(int index, [CallerLineNumber] int line = 0)
    {
        m_index = index;
        Line = line;
    }

    public int Index => m_index;

    /// <summary>The source line of the annotation.</summary>
    public int Line { get; }
}
