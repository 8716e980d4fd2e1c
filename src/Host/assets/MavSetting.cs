/// <summary>The build's fixed paths, file names and endpoint settings for bundles, scripts, configuration and hot update.</summary>
public static class MavSetting
{
    public const string AssetRoot = "Assets/GameAsset";
    public const string BuildOutPath = "BuildPlayer";
    public const string ABOutPath = "BundleAssetsUpdate_Old";
    public const string ABOutPath_Android = ABOutPath + "/Android";
    public const string ABOutPath_IOS = ABOutPath + "/IOS";
    public const string ABOutPath_Editor = ABOutPath + "/Editor";
    public const string ABOutVersionPath = "BundleAssetsUpdate";
    public const string ABOutVersionPath_Android = ABOutVersionPath + "/Android";
    public const string ABOutVersionPath_IOS = ABOutVersionPath + "/IOS";
    public const string ABOutVersionPath_Editor = ABOutVersionPath + "/Editor";
    public const string LuaFolderName = "Lua";
    public const string LuaTmpFolderName = "LuaTmp";
    public const string LuaLogicZipName = "LuaLogic.zip";
    public const string ConfigFolderName = "ConLua";
    public const string ConfigTmpFolderName = "ConLuaTmp";
    public const string ConfigManifestName = "config_filelist.bytes";
    public const string LuaOffsetFile = "s.bytes";
    public const string LuaMainFile = "l.ab";
    public const string ABFolderName = "Res";

    /// <summary>Stem of the resource manifest's file name: "zzzablist" + resource version + ".bytes".</summary>
    public const string HotManifestName = "zzzablist";

    public const string BuildNumberFileName = "BuildNumber";

    /// <summary>Top folder of all updated content, relative to the persistent or the package folder.</summary>
    public const string firstResFolder = "first_resouce";

    /// <summary>Updated bundles, raw files, manifests and dependency files.</summary>
    public const string resFolder = firstResFolder + "/" + ABFolderName;

    public const string tmpFolder = "tmpFile";

    /// <summary>Where the files of an update in progress are downloaded, beneath <see cref="tmpFolder"/>.</summary>
    public const string tmpResFolder = "tmpRes";

    /// <summary>The content server's resource folder: {0} the platform name, {1} the app version.</summary>
    public static string RES_CDN_URL_ROOT => ContentServerRoot + "/vey/hotresource/{0}/{1}/Res";

    /// <summary>The content server's folder of on-demand bundles.</summary>
    public static string DYRES_CDN_URL_ROOT => ContentServerRoot + "/vey/dyresource";

    /// <summary>Scheme and host of the content server; the start-up options may point it elsewhere.</summary>
    public static string ContentServerRoot = "http://127.0.0.1:8600";

    /// <summary>Points the content server root, and the client-parameter addresses made from it, at <paramref name="root"/>.</summary>
    public static void SetContentServerRoot(string root)
    {
        ContentServerRoot = root;
        client_param_url = client_param_url_private = root + "/client_param";
        client_param_url_finale = root + "/client_param_finale";
    }

    /// <summary>Extension of every bundle file and of every hot-update file name.</summary>
    public static readonly string bundleExtension = ".ab";

    /// <summary>Dependency file name, {0} the resource version.</summary>
    public static readonly string bundleDepsFileName = "zzzdeps{0}.bytes";

    public static readonly string bundleStreamingFilePath = "Assets/StreamingAssets/first_resouce";
    public static readonly string sceneObjectPoolPath = "Assets/GameAsset/AssetPathMap/AssetGoPoolConfig.asset";
    public static readonly string luaFolderPath = "Assets/GameAsset/Lua";
    public static readonly string configFolderName = "Lua/DataTable/Tables";

    /// <summary>A script module whose name contains this is a config script.</summary>
    public static string configTageName = "DataTable.Tables.Module.";

    /// <summary>A script module whose name contains this is a config enumeration script.</summary>
    public static string configTageNameEnum = "DataTable.Tables.Enum.";

    public static readonly string LUAC_Win_64 = "Tools/luac/win_64/luac.exe";
    public static readonly string LUAC_Unix_64 = "Tools/luac/unix/luac";
    public static readonly char Lua_Format_Str = '_';
    public static readonly string LuacFileExtension = ".bytes";

    /// <summary>When true the script loader serves plain developer files only; nothing in the host sets it.</summary>
    public static bool isUserLocalLua = false;

    /// <summary>The local resource version, relative to the persistent or the package folder.</summary>
    public static readonly string versionFile = "first_resouce/version.bytes";

    public static readonly string versionFile_config = "first_resouce/version_config.bytes";
    public static readonly string tmpFileFolder = "tmpFile/tmpState.bytes";

    /// <summary>File name of the manifest of what an update in progress has downloaded so far.</summary>
    public static readonly string tmpABListFile = "tmpABList.bytes";

    public static readonly string tmpLuaLogicFolder = "tmpFile/tmpLuaLogic";
    public static readonly string tmpLuaConfigFolder = "tmpFile/tmpLuaConfig";

    /// <summary>Last part of the client-parameter key that carries the resource version.</summary>
    public static readonly string res_version_key = "resversion";

    /// <summary>First client-parameter address tried.</summary>
    public static string client_param_url = ContentServerRoot + "/client_param";

    /// <summary>Second client-parameter address tried.</summary>
    public static string client_param_url_finale = ContentServerRoot + "/client_param_finale";

    /// <summary>The only client-parameter address tried in a private-network build.</summary>
    public static string client_param_url_private = ContentServerRoot + "/client_param";

    /// <summary>On-demand bundles, relative to the persistent folder.</summary>
    public static readonly string playLoadFolder = "first_resouce/dyresource";

    public static readonly string playLoadABlistFile = "dresversion.txt";
    public static readonly bool isAlonePackHightModel = true;
    public static readonly string ConfigVersionFileName = "VERSION.txt";

    /// <summary>The configuration version file, relative to the persistent or the package folder.</summary>
    public static readonly string ConfigVersionFileLocalPath = "first_resouce/ConLua/" + ConfigVersionFileName;

    public static readonly string presistenABFileList = "first_resouce/fanABList.txt";

    /// <summary>The store page a forced app update opens; the desktop build has none.</summary>
    public static string AppUpDataUrl = "";

    /// <summary>Whether the script module named <paramref name="moduleName"/> is a config script, by either config tag.</summary>
    public static bool IsConfigModule(string moduleName) =>
        moduleName.Contains(configTageName, StringComparison.Ordinal)
        || moduleName.Contains(configTageNameEnum, StringComparison.Ordinal);
}
