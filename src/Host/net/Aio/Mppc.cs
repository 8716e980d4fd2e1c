namespace Aio;

/// <summary>Constants shared by the MPPC compressor and decompressor.</summary>
public enum Mppc
{
    /// <summary>The copy offset that marks the end of a block.</summary>
    CtrlOffEob = 0,

    /// <summary>Length of the sliding history.</summary>
    MppcHistLen = 8192,
}
