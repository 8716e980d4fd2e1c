namespace Lunet.Modules.Pb;

/// <summary>Data that does not decode as the requested message; "pb.decode" answers nil and this text.</summary>
internal sealed class PbMalformedData(string message) : Exception(message);
