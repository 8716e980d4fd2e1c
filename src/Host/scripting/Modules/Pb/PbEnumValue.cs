using System.Text;

namespace Lunet.Modules.Pb;

/// <summary>One named value of an enum type.</summary>
internal sealed class PbEnumValue(string name, int number)
{
    public string Name { get; } = name;
    public byte[] NameUtf8 { get; } = Encoding.UTF8.GetBytes(name);
    public int Number { get; } = number;
    /// <summary>Where <see cref="PbKeys"/> keeps the name's script string; 0 until first use.</summary>
    public int KeySlot;
}
