/// <summary>Base of every framework module: a priority, the passes it takes part in, and the app notifications.</summary>
public abstract class GameBaseModule : IGameModule, IComparable, IGameLifeCircle
{
    public virtual int Priority => 0;

    public virtual bool Updatable => false;

    public virtual bool StepUpdatable => false;

    public virtual bool PostUpdatable => false;

    public virtual void Update(float elapsedTime, float realElapsedTime) =>
        throw new NotImplementedException("Module Updatable Trigger is Ture, But Update Function Not Override!");

    public virtual void StepUpdate() =>
        throw new NotImplementedException("Module StepUpdatable Trigger is Ture, But StepUpdate Function Not Override!");

    public virtual void PostUpdate() =>
        throw new NotImplementedException("Module PostUpdatable Trigger is Ture, But PostUpdate Function Not Override!");

    public virtual void Initialize()
    {
    }

    public virtual void OnAppFocus(bool focus)
    {
    }

    public virtual void OnAppPause(bool paused)
    {
    }

    public virtual void OnAppQuit()
    {
    }

    /// <summary>Orders modules by descending priority.</summary>
    public int CompareTo(object? other)
    {
        var otherPriority = ((IGameModule)other!).Priority;
        if (Priority == otherPriority)
            return 0;
        return Priority < otherPriority ? 1 : -1;
    }
}
