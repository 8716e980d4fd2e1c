public interface IGameModule
{
    int Priority { get; }

    bool Updatable { get; }

    bool StepUpdatable { get; }

    bool PostUpdatable { get; }

    void Initialize();
}
