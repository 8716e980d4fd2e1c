/// <summary>A byte array with memory-stream, reader and writer views created on first use. One owner at a time.</summary>
public class StreamBuffer : IDisposable
{
    private byte[] mBuffer;
    private MemoryStream? mMemStream;
    private BinaryReader? mBinaryReader;
    private BinaryWriter? mBinaryWriter;

    public StreamBuffer(int bufferSize, bool canWrite, bool canRead)
    {
        if (bufferSize <= 0)
            throw new ArgumentException("expectedSize must > 0!");
        mBuffer = new byte[bufferSize];
        SetOperate(canWrite, canRead);
    }

    public bool canWrite { get; set; }

    public bool canRead { get; set; }

    public int size => mBuffer.Length;

    public MemoryStream memStream
    {
        get
        {
            if (!canWrite && !canRead)
                throw new InvalidOperationException("The stream buffer can not read and can not write!");
            return mMemStream ??= new MemoryStream(mBuffer, 0, mBuffer.Length, writable: true, publiclyVisible: true);
        }
    }

    public BinaryReader binaryReader
    {
        get
        {
            if (!canRead)
                throw new InvalidOperationException("The stream buffer can not read!");
            return mBinaryReader ??= new BinaryReader(memStream);
        }
    }

    public BinaryWriter binaryWriter
    {
        get
        {
            if (!canWrite)
                throw new InvalidOperationException("The stream buffer can not write!");
            return mBinaryWriter ??= new BinaryWriter(memStream);
        }
    }

    public void SetOperate(bool canWrite, bool canRead)
    {
        if (!canWrite && (mBuffer is null || mBuffer.Length == 0))
            throw new InvalidOperationException("bufferSize must > 0 when can not write");
        this.canWrite = canWrite;
        this.canRead = canRead;
    }

    public void CopyFrom(byte[] src, int srcOffset, int dstOffest, int length) =>
        Array.Copy(src, srcOffset, mBuffer, dstOffest, length);

    public void CopyTo(byte[] dst, int srcOffset, int dstOffest, int length) =>
        Array.Copy(mBuffer, srcOffset, dst, dstOffest, length);

    public void CopyTo(int start, byte[] dst, int dstOffset, int length) =>
        Array.Copy(mBuffer, start, dst, dstOffset, length);

    public int Position() => (int)memStream.Position;

    public void SetPosition(int offset) => memStream.Position = offset;

    public void ResetStream() => memStream.Seek(0, SeekOrigin.Begin);

    public byte[] ToArray() => StreamBufferPool.GetBuffer(this);

    public byte[] ToArray(int start, int length) => StreamBufferPool.GetBuffer(this, start, length);

    public byte[] GetBuffer() => mBuffer;

    public void ClearBuffer() => Array.Clear(mBuffer);

    public void Dispose()
    {
        mBinaryReader?.Dispose();
        mBinaryWriter?.Dispose();
        mMemStream?.Dispose();
        mBinaryReader = null;
        mBinaryWriter = null;
        mMemStream = null;
        GC.SuppressFinalize(this);
    }
}
