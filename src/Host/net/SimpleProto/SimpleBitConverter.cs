using System.Buffers.Binary;

namespace SimpleProto;

/// <summary>Little-endian conversion of primitives to and from byte arrays, whatever the machine's byte order.</summary>
public static class SimpleBitConverter
{
    public static void GetBytes(bool value, byte[] destination, int startIndex) => destination[startIndex] = value ? (byte)1 : (byte)0;

    public static void GetBytes(short value, byte[] destination, int startIndex) =>
        BinaryPrimitives.WriteInt16LittleEndian(destination.AsSpan(startIndex), value);

    public static void GetBytes(int value, byte[] destination, int startIndex) =>
        BinaryPrimitives.WriteInt32LittleEndian(destination.AsSpan(startIndex), value);

    public static void GetBytes(long value, byte[] destination, int startIndex) =>
        BinaryPrimitives.WriteInt64LittleEndian(destination.AsSpan(startIndex), value);

    public static void GetBytes(float value, byte[] destination, int startIndex) =>
        BinaryPrimitives.WriteSingleLittleEndian(destination.AsSpan(startIndex), value);

    public static void GetBytes(double value, byte[] destination, int startIndex) =>
        BinaryPrimitives.WriteDoubleLittleEndian(destination.AsSpan(startIndex), value);

    public static bool ToBool(byte[] value, int startIndex) => value[startIndex] != 0;

    public static short ToShort(byte[] value, int startIndex) => BinaryPrimitives.ReadInt16LittleEndian(value.AsSpan(startIndex));

    public static int ToInt(byte[] value, int startIndex) => BinaryPrimitives.ReadInt32LittleEndian(value.AsSpan(startIndex));

    public static long ToLong(byte[] value, int startIndex) => BinaryPrimitives.ReadInt64LittleEndian(value.AsSpan(startIndex));

    public static float ToFloat(byte[] value, int startIndex) => BinaryPrimitives.ReadSingleLittleEndian(value.AsSpan(startIndex));

    public static double ToDouble(byte[] value, int startIndex) => BinaryPrimitives.ReadDoubleLittleEndian(value.AsSpan(startIndex));

    /// <summary>The format is little-endian on every machine, so there is nothing to reverse.</summary>
    public static byte[] ReverseOrder(byte[] value, int startIndex, int length) => value;
}
