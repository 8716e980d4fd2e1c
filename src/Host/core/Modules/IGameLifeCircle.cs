public interface IGameLifeCircle
{
    void Update(float elapsedTime, float realElapsedTime);

    void StepUpdate();

    void PostUpdate();

    void OnAppFocus(bool focus);

    void OnAppPause(bool paused);

    void OnAppQuit();
}
