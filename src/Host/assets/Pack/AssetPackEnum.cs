namespace MavScript;

/// <summary>How the build packs one asset folder into bundles.</summary>
public enum AssetPackEnum
{
    None = 0,
    NumPack = 1,
    AllInOne = 2,
    TopSubDirectoryWhole = 3,
    Alone = 4,
    TopSubDirectorySubDir = 5,
}
