namespace Nimbara.APIData;

public partial class EventCount
{
    /// <summary>A counter with the key and player id of <paramref name="a"/> and every count the sum of both.</summary>
    public static EventCount operator +(EventCount a, EventCount b) => new()
    {
        key = a.key,
        player_id = a.player_id,
        fb_success = a.fb_success + b.fb_success,
        fb_fail = a.fb_fail + b.fb_fail,
        firebase_success = a.firebase_success + b.firebase_success,
        firebase_fail = a.firebase_fail + b.firebase_fail,
        unity_success = a.unity_success + b.unity_success,
        unity_fail = a.unity_fail + b.unity_fail,
        appflyer_success = a.appflyer_success + b.appflyer_success,
        appflyer_fail = a.appflyer_fail + b.appflyer_fail,
        custom_success = a.custom_success + b.custom_success,
        custom_fail = a.custom_fail + b.custom_fail,
    };
}
