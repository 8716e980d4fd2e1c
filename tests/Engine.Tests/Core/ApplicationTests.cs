namespace Engine.Tests;

[Collection(EngineCollection.Name)]
public sealed class ApplicationTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "engine-app-" + Guid.NewGuid().ToString("N"));

    public ApplicationTests() => Application.Reset();

    public void Dispose()
    {
        Application.Reset();
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_device_id_is_made_once_and_read_back_from_the_data_folder()
    {
        Application.SetDataPath(folder);
        var first = Application.deviceUniqueIdentifier;

        Application.SetDataPath(folder);
        Assert.Equal(first, Application.deviceUniqueIdentifier);
        Assert.True(Guid.TryParse(first, out _));
        Assert.Single(Directory.GetFiles(folder));

        Application.SetDataPath(Path.Combine(folder, "other"));
        Assert.NotEqual(first, Application.deviceUniqueIdentifier);
    }

    [Fact]
    public void Reachability_is_a_local_network_while_an_interface_other_than_loopback_is_up_and_tests_can_fix_it()
    {
        var up = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces().Any(adapter =>
            adapter.OperationalStatus == System.Net.NetworkInformation.OperationalStatus.Up
            && adapter.NetworkInterfaceType != System.Net.NetworkInformation.NetworkInterfaceType.Loopback);
        var detected = Application.internetReachability;
        Application.internetReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        var fixedAnswer = Application.internetReachability;
        Application.Reset();

        Assert.Equal(up ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable, detected);
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, fixedAnswer);
        Assert.Equal(detected, Application.internetReachability);
    }

    [Fact]
    public void Data_folders_default_under_the_user_and_package_folders()
    {
        Application.companyName = "Acme";
        Application.productName = "Sea";
        var userData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);

        Assert.Equal(Path.Combine(userData, "Acme", "Sea"), Application.persistentDataPath);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"), Application.streamingAssetsPath);
        Application.streamingAssetsPath = folder;
        Assert.Equal(folder, Application.streamingAssetsPath);
    }

    [Fact]
    public void Settings_and_notices_are_kept_as_values_and_events()
    {
        var lowMemoryCount = 0;
        Action onLowMemory = () => lowMemoryCount++;
        Application.lowMemory += onLowMemory;
        try
        {
            Application.TriggerLowMemory();
            Application.OpenURL("https://example.invalid/store");
            QualitySettings.SetQualityLevel(99);
            Screen.sleepTimeout = SleepTimeout.NeverSleep;

            Assert.Equal(1, lowMemoryCount);
            Assert.Equal("https://example.invalid/store", Application.lastOpenedUrl);
            Assert.Equal(QualitySettings.names.Length - 1, QualitySettings.GetQualityLevel());
            Assert.Equal(-1, Screen.sleepTimeout);
            Assert.Equal("1.0.0", Application.version);
        }
        finally
        {
            Application.lowMemory -= onLowMemory;
        }
    }

    [Fact]
    public void A_target_frame_rate_paces_frames_through_the_clock()
    {
        var clock = new RecordingClock();
        var loop = new EngineLoop(new HeadlessBackend(), clock);
        Application.targetFrameRate = 50;

        loop.Run(maxFrames: 3);

        Assert.Equal([0.02, 0.04, 0.06], clock.waits.Select(w => Math.Round(w, 9)));
        Application.targetFrameRate = 0;
        clock.waits.Clear();
        new EngineLoop(new HeadlessBackend(), clock).Run(maxFrames: 2);
        Assert.Empty(clock.waits);
    }

    /// <summary>A clock whose waits are recorded and jump straight to the asked time.</summary>
    private sealed class RecordingClock : IClock
    {
        public readonly List<double> waits = new();

        public double Now { get; private set; }

        public void WaitUntil(double time)
        {
            waits.Add(time);
            Now = Math.Max(Now, time);
        }
    }
}
