namespace Lunet.Modules.Pb;

/// <summary>How decoded 64-bit integers reach the script.</summary>
internal enum PbInt64Format
{
    /// <summary>A Lua integer (the interpreter's integers are 64-bit).</summary>
    Number,
    /// <summary>A Lua integer when it fits 32 bits, otherwise "#" and the decimal digits.</summary>
    String,
    /// <summary>A Lua integer when it fits 32 bits, otherwise "#0x" and the hex digits.</summary>
    HexString,
}
