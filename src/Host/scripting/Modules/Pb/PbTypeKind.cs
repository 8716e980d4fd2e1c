namespace Lunet.Modules.Pb;

/// <summary>What a loaded type is; the names are the ones "pb.type" reports.</summary>
internal enum PbTypeKind
{
    Message,
    Enum,
    Map,
}
