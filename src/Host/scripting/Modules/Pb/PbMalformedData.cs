namespace Lunet.Modules.Pb;

/// <summary>Data that does not decode as the requested message; "pb.decode" raises this text.</summary>
internal sealed class PbMalformedData(string message) : Exception(message);
