using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// The services that live beside the game for the whole run: analytics, reminders and push messages. Start-up starts
/// them once the backend client exists; starting them again does nothing.
/// </summary>
public static class RunServices
{
    public static void Start(EngineRuntime runtime)
    {
        AnalyticsSetup.Start(runtime);
        _ = NotificationsController.Instance;
        _ = NotificationScheduler.Instance;
        _ = RoutineRewards.Instance;
        if (CloudMessagingController.instance is not { IsDestroyed: false })
            runtime.PersistentScene.CreateRoot(nameof(CloudMessagingController)).AddComponent<CloudMessagingController>();
    }
}
