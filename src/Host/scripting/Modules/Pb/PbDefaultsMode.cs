namespace Lunet.Modules.Pb;

/// <summary>How a decoded message table gets the values of fields absent from the data.</summary>
internal enum PbDefaultsMode
{
    /// <summary>Copy the defaults for proto3 messages, leave proto2 messages bare.</summary>
    Auto,
    None,
    Copy,
    /// <summary>Give the table a metatable whose __index is the defaults table.</summary>
    Metatable,
}
