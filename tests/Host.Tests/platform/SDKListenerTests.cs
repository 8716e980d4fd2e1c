using Lunet;
using SDK.BaseCore;

namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public class SDKListenerTests : IDisposable
{
    private const string StubTables = """
        calls = {}
        local function recorder(name)
          return function(self, ...)
            local parts = { name }
            for i = 1, select('#', ...) do parts[#parts + 1] = tostring(select(i, ...)) end
            calls[#calls + 1] = table.concat(parts, ':')
          end
        end
        CSCallLuaUtils = { OnSetGAID = recorder('OnSetGAID') }
        ZiruZavuzazuCSCallLua = {
          BeginUploadImgToServer = recorder('BeginUploadImgToServer'),
          FailedUploadImgToServer = recorder('FailedUploadImgToServer'),
        }
        """;

    private readonly PlatformRig rig = new();
    private readonly AndroidSDKListener listener = new();

    public SDKListenerTests()
    {
        rig.Lua.DoString(StubTables);
        rig.Activity.SendsInitCallbacks = false;
        rig.Sdk.InitSDKInstance();
    }

    public void Dispose()
    {
        rig.Lua.Dispose();
        rig.Dispose();
    }

    [Fact]
    public void Callbacks_from_a_native_thread_are_handled_at_the_next_tick_and_names_are_case_sensitive()
    {
        SendFromNativeThread(("SetGaid", "{\"1\":\"wrong-case\"}"), ("setGaid", "{\"1\":\"gaid-7\"}"));
        var beforeTick = (Calls(), rig.Sdk.GetGAID());

        rig.Frame();

        Assert.Equal(([], ""), beforeTick);
        Assert.Equal(["OnSetGAID:gaid-7"], Calls());
        Assert.Equal("gaid-7", rig.Sdk.GetGAID());
    }

    public static TheoryData<string, string[]> Uploads => new()
    {
        { "{\"1\":\"\",\"2\":\"3\"}", ["FailedUploadImgToServer"] },
        { "{\"1\":\"/photos/a.png\",\"2\":\"0\"}", ["BeginUploadImgToServer:/photos/a.png"] },
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public void An_upload_answer_calls_the_scripts_success_or_failure_and_ends_the_native_call(string payload, string[] expected)
    {
        rig.Sdk.CallNativeSDKStart();

        SendFromNativeThread(("UploadImageCallBack", payload));
        rig.Frame();

        Assert.Equal(expected, Calls());
        Assert.False(rig.Sdk.IsCallingNativeSDK);
    }

    [Fact]
    public void The_desktop_activity_answers_a_photo_request_with_its_photo_path()
    {
        rig.Activity.PhotoPath = "/photos/b.png";

        rig.Sdk.OnOpenCameraPhoto(42, 1, 2);
        var request = rig.Activity.Calls.Single(call => call.FuncName == "PM_OnUploadPhoto");
        var calling = rig.Sdk.IsCallingNativeSDK;
        rig.AwaitCallbacks();
        rig.Frame();

        Assert.Equal("{\"uid\":\"42\",\"code\":1,\"funType\":2}", request.Args[1]);
        Assert.True(calling);
        Assert.Equal(["BeginUploadImgToServer:/photos/b.png"], Calls());
    }

    [Fact]
    public void A_payload_that_is_not_JSON_is_logged_and_the_next_callback_still_runs()
    {
        SendFromNativeThread(("setGaid", "not json"), ("setGaid", "{\"1\":\"gaid-8\"}"));

        rig.Frame();

        Assert.Contains(rig.Errors, error => error.StartsWith("TimerTask Exception:"));
        Assert.Equal(["OnSetGAID:gaid-8"], Calls());
    }

    [Fact]
    public void Country_and_game_center_callbacks_reach_the_facade_and_a_pending_sign_in()
    {
        string? signedIn = null;
        rig.Sdk.gameCenterAutoCallback = id => signedIn = id;

        SendFromNativeThread(
            ("setFromCountry", "{\"1\":\"Norway\",\"2\":\"nb\",\"3\":\"NO\"}"),
            ("OnGameCenterAuth", "{\"playId\":\"G:1\",\"playerName\":\"Ann\"}"),
            ("OnGameCenterAuth", "{\"playId\":\"G:2\"}"));
        rig.Frame();

        Assert.Equal(("Norway", "NO"), (rig.Sdk.GetCountry(), rig.Sdk.GetCountryCode()));
        Assert.Equal("G:1", signedIn);
        Assert.Null(rig.Sdk.gameCenterAutoCallback);
    }

    [Fact]
    public void The_listener_answers_no_data_to_the_native_side()
    {
        Assert.Null(listener.GetDataFromGame("anything", "{}"));
    }

    private void SendFromNativeThread(params (string Name, string Payload)[] callbacks) =>
        Task.Run(() =>
        {
            foreach (var (name, payload) in callbacks)
                listener.SendDataToGame(name, payload);
        }).Wait();

    private string[] Calls()
    {
        var calls = rig.Lua.Global.Get<LuaTable>("calls");
        return Enumerable.Range(1, calls.Length).Select(i => calls.Get<int, string>(i)).ToArray();
    }
}
