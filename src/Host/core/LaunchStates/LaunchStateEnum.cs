public enum LaunchStateEnum
{
    None = 0,
    InitSystem = 1,
    FetchVersion = 2,
    AssetsUpdate = 3,
    FetchServer = 4,
    ConnectServer = 5,
    AppUpdate = 6,
    NewPack = 7,
    LoadLuaConfig = 8,
    Login = 9,
    Privacy = 10,
    Game = 11,
    ReloadGame = 12,
    LogoutGame = 13,
    QuitGame = 14,
}
