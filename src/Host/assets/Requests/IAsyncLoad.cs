namespace MavScript.Asset;

/// <summary>An engine load running in the background, polled by its request once per frame.</summary>
public interface IAsyncLoad<out T> where T : class
{
    bool isDone { get; }

    /// <summary>What the load made once done; null when it failed.</summary>
    T? result { get; }
}
