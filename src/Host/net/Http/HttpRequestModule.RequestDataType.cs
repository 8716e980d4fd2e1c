public partial class HttpRequestModule
{
    /// <summary>The kind of result a request delivers.</summary>
    public enum RequestDataType
    {
        None = 0,
        File = 1,
        Bytes = 2,
        Text = 3,
        Texture = 4,
        Sprite = 5,
    }
}
