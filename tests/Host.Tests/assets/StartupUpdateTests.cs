using Engine;
using MavScript;
using Tools;

namespace Host.Tests.assets;

/// <summary>
/// The whole start-up update as the launch states drive it: the version check, the bundle update, the asset manager's
/// start over the bundle loader, the server's configuration version and the configuration check; each start
/// re-initialises the coordinator and uses a new asset manager. The package is at version 1; the content server offers
/// version 2, later 3.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class StartupUpdateTests : IDisposable
{
    private const uint Shipped = 8001;
    // Bundle files are named by their content, so a changed bundle comes under a new name.
    private const uint Changed = 8011;
    private const uint Unchanged = 8002;
    private const uint Added = 8003;
    private const uint ChangedAgain = 8021;
    private const uint ChangedAsset = 9001;
    private const uint UnchangedAsset = 9002;
    private const uint AddedAsset = 9003;
    private const string ConfigVersion = "36";

    private readonly UpdateRig rig = new();
    private readonly ContentFixture package = new();
    private readonly string serverRoot = MavSetting.ContentServerRoot;

    public StartupUpdateTests()
    {
        package.Bundle(Shipped).Text(ChangedAsset, "old content");
        package.Bundle(Unchanged).Text(UnchangedAsset, "shipped content");
        package.WritePackage();
        Directory.CreateDirectory(UpdateRig.Persistent(MavSetting.resFolder));
        Directory.CreateDirectory(UpdateRig.Persistent(MavSetting.firstResFolder + "/" + MavSetting.ConfigFolderName));
        ContentFixture.WriteInstalledConfig("1.0.0", ConfigVersion, []);
        MavSetting.ContentServerRoot = rig.Server.Url("");
    }

    public void Dispose()
    {
        MavSetting.ContentServerRoot = serverRoot;
        GameLauncher.ConfigVersion = "";
        package.Dispose();
        rig.Dispose();
    }

    private IEnumerable<string> ResRequests => rig.Paths.Where(p => p.StartsWith("/vey/hotresource/", StringComparison.Ordinal)).Select(p => Path.GetFileName(p)!);

    [Fact]
    public void A_fresh_install_fetches_version_2_once_and_loads_the_new_bundle_beside_the_shipped_one()
    {
        WriteServerVersion2();

        var start = Start();

        Assert.True(start.Completed, start.Trace);
                Assert.Equal(["8003.ab", "8011.ab", "zzzablist2.bytes", "zzzdeps2.bytes"], ResRequests.Order(StringComparer.Ordinal));
        Assert.Equal("2", BuildHelp.ReadLocalResVersion());
        Assert.Equal("new content", start.Text(ChangedAsset));
        Assert.Equal("shipped content", start.Text(UnchangedAsset));
        Assert.Equal("added content", start.Text(AddedAsset));
        Assert.False(File.Exists(UpdateRig.ResFile(ContentFixture.FileName(Unchanged))));
        Assert.True(File.Exists(UpdateRig.ResFile(ContentFixture.FileName(Changed))));
    }

    [Fact]
    public void A_second_start_after_a_good_update_asks_the_server_only_for_the_client_parameters()
    {
        WriteServerVersion2();
        Assert.True(Start().Completed);
        var before = rig.Server.Requests.Count;

        var second = Start();

        Assert.True(second.Completed, second.Trace);
        Assert.Equal(["/client_param"], rig.Paths.Skip(before));
        Assert.Equal("new content", second.Text(ChangedAsset));
    }

    [Fact]
    public void With_the_server_down_the_client_parameters_fail_nothing_is_fetched_and_version_1_runs()
    {
        WriteServerVersion2();
        MavSetting.client_param_url = MavSetting.client_param_url_private = MavSetting.client_param_url_finale = "http://127.0.0.1:9/client_param";
        MavSetting.ContentServerRoot = "http://127.0.0.1:9";

        var start = Start(configVersion: null);

        Assert.True(start.Completed, start.Trace);
        Assert.False(rig.Params.IsNeedCheckPatch());
        Assert.Empty(ResRequests);
        Assert.Equal("1", start.Mav.localResVersion);
        Assert.False(File.Exists(UpdateRig.Persistent(MavSetting.versionFile)));
        Assert.Equal("old content", start.Text(ChangedAsset));
        Assert.Equal("shipped content", start.Text(UnchangedAsset));
        Assert.NotEmpty(rig.Errors);
    }

    [Fact]
    public void A_manifest_answering_500_once_opens_dialog_10_and_the_retry_completes_the_update()
    {
        WriteServerVersion2();
        // The HTTP module makes three attempts before it reports a failure.
        var failures = 3;
        rig.Server.Hook = (_, path) =>
            path.EndsWith("zzzablist2.bytes", StringComparison.Ordinal) && failures-- > 0 ? new DevContentServer.HookAnswer(Status: 500) : null;

        var start = Start(pressOk: 1);

        Assert.True(start.Completed, start.Trace);
        Assert.Equal(["The resource list could not be downloaded. Please check your network and try again."], start.Dialogs);
        Assert.Equal("2", BuildHelp.ReadLocalResVersion());
        Assert.Equal("new content", start.Text(ChangedAsset));
    }

    [Fact]
    public void A_file_altered_on_its_first_request_opens_dialog_11_and_the_retry_commits_the_update()
    {
        WriteServerVersion2();
        var altered = false;
        rig.Server.Hook = (_, path) =>
        {
            if (!path.EndsWith("/" + ContentFixture.FileName(Added), StringComparison.Ordinal) || altered)
                return null;
            altered = true;
            return new DevContentServer.HookAnswer(Alter: bytes => bytes.Select(b => (byte)(b ^ 0x5a)).ToArray());
        };

        var start = Start(pressOk: 1);

        Assert.True(start.Completed, start.Trace);
        Assert.Equal(["Some resources could not be downloaded. Please check your network and try again."], start.Dialogs);
        Assert.Equal("2", BuildHelp.ReadLocalResVersion());
        Assert.Equal("added content", start.Text(AddedAsset));
        Assert.Equal(2, ResRequests.Count(name => name == ContentFixture.FileName(Added)));
    }

    [Fact]
    public void Later_at_version_3_the_superseded_and_removed_files_go_only_after_the_version_reads_3()
    {
        WriteServerVersion2();
        Assert.True(Start().Completed);
        var before = rig.Server.Requests.Count;
        var changedAgain = new ContentFixture.BundleDescription(ChangedAgain, ABPosEnum.StaticAB, []).Text(ChangedAsset, "third content");
        WriteServerVersion("3", [changedAgain, package.Bundles.Single(b => b.Hash == Unchanged)]);
        var presentAtDependencyFile = new List<(bool, bool, string)>();
        rig.Server.Hook = (_, path) =>
        {
            if (path.EndsWith("zzzdeps3.bytes", StringComparison.Ordinal))
                presentAtDependencyFile.Add((Exists(Changed), Exists(Added), BuildHelp.ReadLocalResVersion()));
            return null;
        };

        var start = Start();

        Assert.True(start.Completed, start.Trace);
        Assert.Equal(["8021.ab", "zzzablist3.bytes", "zzzdeps3.bytes"], ResRequests.Skip(ResRequestsBefore(before)).Order(StringComparer.Ordinal));
        Assert.Equal([(true, true, "2")], presentAtDependencyFile);
        Assert.Equal("3", BuildHelp.ReadLocalResVersion());
        Assert.False(Exists(Changed) || Exists(Added));
        Assert.Equal("third content", start.Text(ChangedAsset));
        Assert.Equal("shipped content", start.Text(UnchangedAsset));
    }

    [Fact]
    public void A_file_dropped_mid_body_then_a_quit_at_the_dialog_keeps_version_1_and_the_new_start_fetches_only_the_rest()
    {
        // Sixteen more files; the fifteenth bundle asked for is cut short on every try. With four requests open at
        // once, at least eleven have been answered by then, so the run has saved a record of ten it verified.
        var more = Enumerable.Range(0, 16)
            .Select(i => new ContentFixture.BundleDescription(8101 + (uint)i, ABPosEnum.StaticAB, []).Text(9101 + (uint)i, "more " + i))
            .ToArray();
        WriteServerVersion2(more);
        var asked = 0;
        string? dropped = null;
        rig.Server.Hook = (_, path) =>
        {
            if (!path.EndsWith(".ab", StringComparison.Ordinal))
                return null;
            var name = Path.GetFileName(path);
            if (Volatile.Read(ref dropped) == name || (Interlocked.Increment(ref asked) == 15 && Interlocked.CompareExchange(ref dropped, name, null) is null))
                return new DevContentServer.HookAnswer(CutAfter: 10);
            return null;
        };

        var quit = Start();
        // What the data folder holds after the quit, read as the next process's loader reads it.
        quit.Manager.InitAsset(new AssetLoaderAB());
        var afterQuit = (BuildHelp.ReadLocalResVersion(), quit.Text(ChangedAsset), quit.Text(UnchangedAsset));
        var kept = new HotManifest(MavConstDefine.tmpManifestFilePath, storeMd5: true).inpackBundles.Keys.Select(ContentFixture.FileName).ToList();
        rig.Server.Hook = null;
        var before = rig.Server.Requests.Count;
        var again = Start();

        Assert.False(quit.Completed);
        Assert.Equal(("1", "old content", "shipped content"), afterQuit);
        Assert.True(again.Completed, again.Trace);
        var fetched = ResRequests.Skip(ResRequestsBefore(before)).ToList();
        Assert.Contains(dropped, fetched);
        Assert.True(kept.Count >= 10, string.Join(",", kept));
        Assert.Empty(fetched.Intersect(kept));
        Assert.Equal("2", BuildHelp.ReadLocalResVersion());
        Assert.Equal("added content", again.Text(AddedAsset));
    }

    private static bool Exists(uint bundle) => File.Exists(UpdateRig.ResFile(ContentFixture.FileName(bundle)));

    private int ResRequestsBefore(int requests) =>
        rig.Paths.Take(requests).Count(p => p.StartsWith("/vey/hotresource/", StringComparison.Ordinal));

    /// <summary>Version 2: the changed bundle, the unchanged one and an added one, with a dependency file listing their assets.</summary>
    private void WriteServerVersion2(params ContentFixture.BundleDescription[] more)
    {
        var changed = new ContentFixture.BundleDescription(Changed, ABPosEnum.StaticAB, []).Text(ChangedAsset, "new content");
        var added = new ContentFixture.BundleDescription(Added, ABPosEnum.StaticAB, []).Text(AddedAsset, "added content");
        WriteServerVersion("2", [changed, package.Bundles.Single(b => b.Hash == Unchanged), added, .. more]);
    }

    /// <summary>A server version of <paramref name="bundles"/>, with a dependency file listing their assets.</summary>
    private void WriteServerVersion(string version, ContentFixture.BundleDescription[] bundles)
    {
        var dependencies = new DependencieListBean();
        foreach (var bundle in bundles)
            dependencies.deps.Add(new DependencieBean { bundleName = bundle.Hash, assets = bundle.Listing.ToList(), dependencies = [] });
        ContentFixture.WriteServerTree(rig.Tree.Path, version, bundles.Select(b => new ContentFixture.ServerFile(b.Hash, b.Bytes())), dependencies: dependencies);
    }

    /// <summary>
    /// One start with new module instances, in the launch order; <paramref name="pressOk"/> dialogs are answered with their
    /// retry button. The asset manager starts once the bundle step has finished.
    /// </summary>
    private StartRun Start(string? configVersion = ConfigVersion, int pressOk = 0)
    {
        // The launcher's coordinator answers the version node, so a start re-initialises it: new blackboard, nodes and local version.
        var run = new StartRun(rig.Mav, rig);
        run.Mav.Initialize();
        var step = "version";
        run.Mav.CheckVersion(() => step = "bundles", "state_FetchVersion");
        Settle(() => step != "version", run, ref pressOk);
        run.Mav.CheckLuaLogicUpdate(() => step = "assets", "state_AssetsUpdate");
        Settle(() => step != "bundles", run, ref pressOk);
        if (step != "assets")
            return run;
        run.Manager.InitAsset(new AssetLoaderAB());
        if (configVersion is not null)
            run.Mav.SetConfigVersionByServer(configVersion);
        run.Mav.CheckConfigUpdate(() => step = "done", "state_LoadLuaConfig");
        Settle(() => step == "done", run, ref pressOk);
        run.Completed = step == "done";
        return run;
    }

    /// <summary>Runs frames until <paramref name="done"/>, pressing a shown dialog's retry while presses are left.</summary>
    private void Settle(Func<bool> done, StartRun run, ref int pressOk)
    {
        rig.Box.ShowMessage("", "", "", null, null, null, "", false, false);
        rig.Box.OnCloseClicked();
        while (true)
        {
            rig.Pump(() => done() || rig.Box.IsShown, "the start-up step to finish or open a dialog");
            if (done() || pressOk == 0)
                return;
            pressOk--;
            run.Dialogs.Add(rig.Box.Content);
            rig.Box.OnOkClicked();
        }
    }

    private sealed class StartRun(MavModule mav, UpdateRig rig)
    {
        public MavModule Mav { get; } = mav;

        public AssetManager Manager { get; } = new();

        public List<string> Dialogs { get; } = [];

        public bool Completed { get; set; }

        public string Trace => string.Join("\n", rig.Errors) + "\n" + string.Join("\n", rig.Paths);

        public string? Text(uint asset)
        {
            TextAsset? loaded = null;
            Manager.LoadSync<TextAsset>(asset, (obj, _) => loaded = obj as TextAsset);
            return loaded?.text;
        }
    }
}
