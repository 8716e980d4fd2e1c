namespace SDK.Purchase.NativeBuyResult;

/// <summary>The "code" of a store result.</summary>
public enum NativeBuyResultState
{
    UnKnown = -1,
    Success = 0,
    Cancel = 1,
    Fail = 2,
    NoSku = 3,
}
