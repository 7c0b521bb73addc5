using Nimbara.APIData;

namespace Nimbara;

/// <summary>
/// A grant of gems and keys as every reward pays it: the balances are first refreshed from the backend, and only
/// when that answers are the amounts added and reported with their reason (gems and keys together as one report
/// with the keys second). While the refresh is in flight a second claim of the same grant does nothing, so a double
/// tap pays once.
/// </summary>
public sealed class CurrencyGrant(string reason, int gems, int keys)
{
    public string Reason { get; } = reason;
    public int Gems { get; } = gems;
    public int Keys { get; } = keys;

    /// <summary>True while the balance refresh is in flight.</summary>
    public bool InFlight { get; private set; }

    /// <summary>True once the grant has been paid; a paid grant never pays again.</summary>
    public bool Paid { get; private set; }

    /// <summary>Refreshes the balances from the backend; without a backend client the refresh fails.</summary>
    public static void RefreshBalances(Action<bool> onDone)
    {
        if (APIManager.Instance is { IsDestroyed: false } api) api.GetPlayerData(onDone);
        else onDone(false);
    }

    /// <summary>Refreshes and pays; <paramref name="onDone"/> gets whether it was paid (not called for an ignored second claim).</summary>
    public void Claim(Action<bool> onDone)
    {
        if (InFlight) return;
        if (Paid)
        {
            onDone(true);
            return;
        }
        InFlight = true;
        LoadingSpinner.Show();
        RefreshBalances(ok =>
        {
            InFlight = false;
            LoadingSpinner.Hide();
            if (ok) Pay();
            onDone(ok);
        });
    }

    private void Pay()
    {
        Paid = true;
        PlayerData.Gems += Gems;
        PlayerData.Keys += Keys;
        if (Gems > 0) GameEventsManager.UpdateDataOnServer?.Invoke(Reason, ShopType.GEMS, Gems, Keys);
        else if (Keys > 0) GameEventsManager.UpdateDataOnServer?.Invoke(Reason, ShopType.KEYS, Keys, 0);
    }

    /// <summary>
    /// Claims for something already earned (an advertisement watched to its end): a failed refresh asks whether to
    /// try again, so the player never has to watch again for what was earned. <paramref name="onDone"/> once, paid or given up.
    /// </summary>
    public void ClaimEarned(Action<bool> onDone)
    {
        Claim(ok =>
        {
            if (ok) { onDone(true); return; }
            var answered = false;
            void Once(bool retry)
            {
                if (answered) return;
                answered = true;
                if (retry) ClaimEarned(onDone);
                else onDone(false);
            }
            GenericPopup.Show(NetworkErrorTitle, "Your reward is kept: try again when the connection is back.", TryAgainText,
                () => Once(true), "Later", () => Once(false), Colors.Pink, () => Once(false));
        });
    }

    public const string NetworkErrorTitle = "Network Error";
    public const string TryAgainText = "Try again";
}
