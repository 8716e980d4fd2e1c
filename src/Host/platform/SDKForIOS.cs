namespace SDK.BaseCore;

/// <summary>The iOS implementation: the native layer offers nothing here yet, so it behaves as the base does.</summary>
public class SDKForIOS : SDKBase
{
}
