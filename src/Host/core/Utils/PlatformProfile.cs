/// <summary>The build whose fixed platform answers <see cref="PlatformUtils"/> gives. The editor is the editor on the Android target.</summary>
public enum PlatformProfile
{
    Android = 0,
    Editor = 1,
    iOS = 2,
    Other = 3,
}
