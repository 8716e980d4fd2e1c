/// <summary>Hashing and byte helpers; they keep no state.</summary>
public static partial class CommonHelper
{
    private const int Utf8BomLength = 3;

    /// <summary>MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string GetMd5Hash(string text) => StringUtls.GetMD5(text);

    /// <summary>
    /// Moves the bytes after a leading UTF-8 byte-order mark to the front of the same array and lowers the length by 3;
    /// the array keeps its size. Missing array: missing.
    /// </summary>
    public static byte[]? RemoveUTF8BOM(byte[]? data, ref int length)
    {
        if (data is null)
            return null;
        if (length <= 2 || data[0] != 0xEF || data[1] != 0xBB || data[2] != 0xBF)
            return data;
        Array.Copy(data, Utf8BomLength, data, 0, length - Utf8BomLength);
        length -= Utf8BomLength;
        return data;
    }
}
