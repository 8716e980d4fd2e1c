using System.Text.Json.Nodes;
using Engine.Native;
using SDK.BaseCore;

namespace Host.Tests.platform;

[Collection(EngineCollection.Name)]
public class NotificationTests : IDisposable
{
    private readonly PlatformRig rig = new();

    public NotificationTests() => rig.Sdk.InitSDKInstance();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_notification_is_scheduled_on_the_app_channel_with_its_launch_intent()
    {
        rig.Sdk.SendNotification(5, "Fleet", "Ready", 60000);

        var id = Assert.Single(LocalNotifications.Ids);
        var notification = LocalNotifications.GetNotification(id)!;
        Assert.Equal(("Fleet", "Ready"), (notification.Title, notification.Text));
        Assert.Equal("{\"launch_source\":\"notification\", \"type\":\"Fleet\"}", notification.IntentData);
        Assert.Equal(PlatformRig.Epoch.AddMinutes(1), notification.FireTime);
        Assert.Equal(LocalNotifications.Status.Scheduled, LocalNotifications.CheckScheduledNotificationStatus(id));
        Assert.Equal(["VEY_Android_Notification"], LocalNotifications.Channels.Select(channel => channel.Id));
    }

    [Fact]
    public void The_same_id_updates_its_notification_while_scheduled_or_delivered_and_schedules_anew_once_it_is_gone()
    {
        rig.Sdk.SendNotification(5, "Fleet", "Ready", 60000);
        var first = LocalNotifications.Ids.Single();

        rig.Sdk.SendNotification(5, "Fleet", "Docked", 60000);
        var afterUpdate = (LocalNotifications.Ids.Single(), LocalNotifications.GetNotification(first)!.Text);
        rig.Clock.Advance(TimeSpan.FromMinutes(2));
        var delivered = LocalNotifications.CheckScheduledNotificationStatus(first);
        rig.Sdk.SendNotification(5, "Fleet", "Again", 1000);
        var afterDelivery = LocalNotifications.Ids.Single();
        rig.Sdk.CancelAllNotifications();
        rig.Sdk.SendNotification(5, "Fleet", "Anew", 1000);

        Assert.Equal((first, "Docked"), afterUpdate);
        Assert.Equal(LocalNotifications.Status.Delivered, delivered);
        Assert.Equal(first, afterDelivery);
        var renewed = LocalNotifications.Ids.Single();
        Assert.NotEqual(first, renewed);
        Assert.Equal("Anew", LocalNotifications.GetNotification(renewed)!.Text);
        Assert.Equal(LocalNotifications.Status.Unknown, LocalNotifications.CheckScheduledNotificationStatus(first));
    }

    [Theory]
    [InlineData("a\"b")]
    [InlineData("back\\slash")]
    [InlineData("line\nbreak")]
    [InlineData("舰队")]
    public void A_title_reads_back_from_valid_intent_JSON(string title)
    {
        rig.Sdk.SendNotification(1, title, "x", 0);

        var intent = JsonNode.Parse(LocalNotifications.GetNotification(LocalNotifications.Ids.Single())!.IntentData)!;

        Assert.Equal(("notification", title), ((string?)intent["launch_source"], (string?)intent["type"]));
    }

    [Fact]
    public void Off_Android_notifications_do_nothing()
    {
        rig.Dispose();
        using var ios = new PlatformRig(PlatformProfile.iOS);
        ios.Sdk.InitSDKInstance();

        ios.Sdk.SendNotification(5, "Fleet", "Ready", 60000);

        Assert.Empty(LocalNotifications.Ids);
    }

    [Fact]
    public void An_immediate_notification_is_delivered_at_once_and_kept_under_no_caller_id()
    {
        rig.Sdk.SdkBase!.SendImmediateNotification("Port", "Ships arrived");
        rig.Sdk.SendNotification(1, "Fleet", "Ready", 60000);

        Assert.Equal(2, LocalNotifications.Ids.Count);
        Assert.Equal(LocalNotifications.Status.Delivered, LocalNotifications.CheckScheduledNotificationStatus(LocalNotifications.Ids[0]));
        Assert.Equal("Ready", LocalNotifications.GetNotification(LocalNotifications.Ids[1])!.Text);
    }

    [Fact]
    public void Push_events_report_the_token_from_a_worker_thread_and_messages_as_they_arrive()
    {
        var seen = new System.Collections.Concurrent.ConcurrentQueue<(string What, bool OnMainThread)>();
        var mainThread = Environment.CurrentManagedThreadId;
        Action<string> onToken = token => seen.Enqueue(("token " + token, Environment.CurrentManagedThreadId == mainThread));
        Action<string> onMessage = message => seen.Enqueue(("message " + message, Environment.CurrentManagedThreadId == mainThread));
        PushMessaging.tokenReceived += onToken;
        PushMessaging.messageReceived += onMessage;
        try
        {
            rig.Sdk.GetFCMToken(_ => { });
            rig.Pump(() => !seen.IsEmpty);
            PushMessaging.DeliverMessage("fleet ready");
        }
        finally
        {
            PushMessaging.tokenReceived -= onToken;
            PushMessaging.messageReceived -= onMessage;
        }

        Assert.Equal([("token desktop-fcm-token", false), ("message fleet ready", true)], seen);
    }

    [Fact]
    public void The_push_token_arrives_on_the_main_thread_at_a_tick()
    {
        var tokens = new List<(string Token, int Thread)>();

        rig.Sdk.GetFCMToken(token => tokens.Add((token, Environment.CurrentManagedThreadId)));
        rig.Pump(() => tokens.Count > 0);

        Assert.Equal([(PushMessaging.DesktopToken, Environment.CurrentManagedThreadId)], tokens);
    }
}
