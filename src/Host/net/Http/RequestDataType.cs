/// <summary>The kind of result the alternative client queue delivers.</summary>
public enum RequestDataType
{
    Text = 1,
    Bytes = 2,
    Texture = 3,
    File = 4,
}
