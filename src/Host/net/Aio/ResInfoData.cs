namespace Aio;

/// <summary>A resource-information record: name, MD5 text, size, level and priority.</summary>
public struct ResInfoData
{
    private readonly string name;
    private string md5;
    private int size;
    private int level;
    private int priority;

    public ResInfoData(string strName, int iLevel, string strmd5, int iSize, int iPro)
    {
        name = strName;
        level = iLevel;
        md5 = strmd5;
        size = iSize;
        priority = iPro;
    }

    public readonly string getName => name;

    public string MD5
    {
        readonly get => md5;
        set => md5 = value;
    }

    public int Size
    {
        readonly get => size;
        set => size = value;
    }

    public int Level
    {
        readonly get => level;
        set => level = value;
    }

    public int Priority
    {
        readonly get => priority;
        set => priority = value;
    }

    public void SetLevel(int value) => level = value;
}
