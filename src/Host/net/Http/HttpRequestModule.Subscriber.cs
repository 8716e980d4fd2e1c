public partial class HttpRequestModule
{
    /// <summary>One attached callable with the flag its caller gave, so callers that share a request each get their own flag back.</summary>
    private readonly record struct Subscriber<TCallback>(TCallback Callback, object? Flag) where TCallback : Delegate;
}
