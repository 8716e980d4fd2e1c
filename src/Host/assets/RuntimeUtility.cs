using com.framework.core;

namespace MavScript;

public static class RuntimeUtility
{
    /// <summary>
    /// The asset path hash over the UTF-16 code units of <paramref name="path"/>; with <paramref name="ignoreCase"/>
    /// only A to Z are folded. Agrees with the native byte-wise hash on ASCII paths. Keeps no cache.
    /// </summary>
    public static uint ConvertToHash(string path, bool ignoreCase)
    {
        ArgumentNullException.ThrowIfNull(path);
        uint hash = PathHash.Seed;
        foreach (char c in path)
        {
            uint unit = c;
            if (ignoreCase && unit - 'A' < 26u)
                unit |= 0x20;
            hash = PathHash.Step(hash, unit);
        }
        return hash;
    }
}
