/// <summary>The phases the login loading view shows.</summary>
public enum LoadingType
{
    None = 0,
    FetchVersion = 1,
    Unzip = 2,
    AssetsUpdate = 3,
    ConnectServer = 4,
    Login = 5,
}
