/// <summary>The MD5 and size of a resource version's dependency file.</summary>
public class BundleDepFileInfo
{
    /// <summary>32 lower-case hex characters; "" when unknown.</summary>
    public string md5 = "";

    public uint length;
}
