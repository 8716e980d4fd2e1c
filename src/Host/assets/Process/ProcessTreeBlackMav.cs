/// <summary>The versions and content-server addresses that the start-up update's nodes share.</summary>
public class ProcessTreeBlackMav : ProcessTreeBlackBoard
{
    /// <summary>The resource version the server wants; "0" when the client parameters name none.</summary>
    public string serverResVersion = "";

    public string localResVersion = "";

    public string? version_lua_config_server;

    public string? version_lua_config_local;

    public string? url_lua_config_root_cdn;

    /// <summary>Address of a zipped script-logic archive; nothing sets it.</summary>
    public string? url_lua_logic_zip_cdn;

    /// <summary>The content server's folder of the resource files of the server's version.</summary>
    public string? url_res_cdn;

    public bool isNewestResVersion => serverResVersion == localResVersion || serverResVersion == "0";
}
