using System.Collections;
using System.Globalization;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara;

// Currency: the balances from the backend, reports of local changes and the queue of reports that failed.
public sealed partial class APIManager
{
    public const string FailedTransactionsKey = "fts";

    private List<Transaction> faildTransactions = [];
    private GemKeyTransactions savedTransactions = new();
    private int localFailTransactionCount;

    public IReadOnlyList<Transaction> FailedTransactions => faildTransactions;

    /// <summary>How many queued changes failed during this run (their change is already in the local balances).</summary>
    public int LocalFailTransactionCount => localFailTransactionCount;

    /// <summary>Refreshes <see cref="PlayerData.Gems"/> and <see cref="PlayerData.Keys"/> from the backend.</summary>
    public void GetPlayerData(Action<bool>? OnDone) =>
        GetPlayerData((ok, record) =>
        {
            if (ok)
            {
                PlayerData.Gems = record!.g;
                PlayerData.Keys = record.k;
            }
            OnDone?.Invoke(ok);
        });

    /// <summary>Reads the backend's balances without touching the local ones.</summary>
    public void GetPlayerData(Action<bool, GameDataResponse?>? OnDone)
    {
        var url = Api(ApiOperations.GetPlayerData.Path);
        SendPostRequest(url, [new(ApiFields.PlayerId, Pid)], text =>
        {
            if (ReadAnswer<GameDataResponse>(text, url) is { } record) OnDone?.Invoke(true, record);
            else OnDone?.Invoke(false, null);
        }, _ => OnDone?.Invoke(false, null));
    }

    /// <summary>The handler of the bus event for every local currency change.</summary>
    public void UpdateAmounts(string source, ShopType type, int amount, int amount2) => UpdateAmounts(source, type, amount, amount2, null);

    /// <summary>Reports a local currency change; the backend's answer replaces the balances, a failure queues the change.</summary>
    public void UpdateAmounts(string source, ShopType type, int amount, int amount2, Action<bool>? OnDone) =>
        // A purchase names its spend itself, so that the paid answer can point at it.
        UpdateAmounts(source, type, amount, amount2, OnDone, GemPurchase.ReportingTransactionId ?? Guid.NewGuid().ToString("D"));

    private void UpdateAmounts(string source, ShopType type, int amount, int amount2, Action<bool>? onDone, string txnId)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            new(ApiFields.DeviceId, uniqueIdentifier), new(ApiFields.PlayerId, Pid),
            new(ApiFields.Gems, Number(PlayerData.Gems)), new(ApiFields.Keys, Number(PlayerData.Keys)),
            new(ApiFields.Source, source), new(ApiFields.CurrencyType, type.ToString()), new(ApiFields.Amount, Number(amount)),
        };
        if (amount2 != 0)
        {
            form.Add(new(ApiFields.CurrencyType2, (type == ShopType.GEMS ? ShopType.KEYS : ShopType.GEMS).ToString()));
            form.Add(new(ApiFields.Amount2, Number(amount2)));
        }
        form.Add(new(ApiFields.TransactionId, txnId));
        var url = Api(ApiOperations.UpdateAmounts.Path);
        ReportStarted();
        _reportsAwaitingAnswer.Add(txnId);
        StartRoutine(Post(url, form, answer =>
        {
            _reportsAwaitingAnswer.Remove(txnId);
            onDone?.Invoke(true);
            // An answer without balances leaves them as they are; the change was accepted either way.
            if (ReadAnswer<GameDataResponse>(answer.Text, url) is { } balances) SetBalances(balances);
            ReportEnded();
        }, null, sendVersion: true, onFailure: failure =>
        {
            _reportsAwaitingAnswer.Remove(txnId);
            ReportEnded();
            onDone?.Invoke(false);
            if (IsRefusal(failure))
            {
                // The backend's rules refused this change for good (a sign, reason or amount it does not accept, or
                // more than the balance): re-sending it would fail forever, so it is dropped and the backend's balances,
                // sent with the refusal, are taken.
                EngineLog.Warning($"The backend refused the currency change \"{source}\" {type} {amount}/{amount2}; it is not re-sent.");
                if (WireJson.TryDeserialize<GameDataResponse>(failure.Text) is { } held) SetBalances(held);
                return;
            }
            faildTransactions.Add(new Transaction { source = source, type = type.ToString(), amount = amount, amount2 = amount2, txn_id = txnId });
            localFailTransactionCount++;
            SaveFailedTransactions();
        }));
    }

    private int _reportsInFlight;
    private bool _reportsOverlapped;

    private void ReportStarted()
    {
        if (++_reportsInFlight > 1) _reportsOverlapped = true;
    }

    /// <summary>
    /// Answers of reports that were in flight together may arrive in any order, so the balances the last one carried
    /// need not be the newest; once all have answered, the balances are read again from the backend.
    /// </summary>
    private void ReportEnded()
    {
        if (--_reportsInFlight > 0 || !_reportsOverlapped) return;
        _reportsOverlapped = false;
        GetPlayerData((Action<bool>?)null);
    }

    /// <summary>400 (a change the rules never allow) and 409 (not enough currency) are final; anything else may pass later.</summary>
    private static bool IsRefusal(HttpResponse failure) =>
        failure.Outcome == HttpOutcome.ProtocolError && failure.StatusCode is 400 or 409;

    private static void SetBalances(GameDataResponse balances)
    {
        PlayerData.Gems = balances.g;
        PlayerData.Keys = balances.k;
    }

    /// <summary>
    /// Writes the queue enciphered and flushes the store at once: a change the backend has not heard of must survive
    /// the game being killed before the store would have been saved.
    /// </summary>
    public void SaveFailedTransactions()
    {
        savedTransactions.t = [.. faildTransactions];
        Services.Store.SetString(FailedTransactionsKey, AesEncryptor.Encrypt(WireJson.Serialize(savedTransactions)));
        Services.Store.Save();
    }

    /// <summary>
    /// Reads the stored queue into <c>savedTransactions</c>. A text that cannot be deciphered or read is moved aside
    /// with a logged line (it would otherwise stop the queue for good) and the queue reads as empty.
    /// </summary>
    public void FetchFailedTransactions()
    {
        var store = Services.Store;
        var text = store.GetString(FailedTransactionsKey, "");
        if (text.Length == 0) return;
        if (AesEncryptor.TryDecrypt(text, out var json) && WireJson.TryDeserialize<GemKeyTransactions>(json) is { } queue)
        {
            savedTransactions = queue;
            return;
        }
        EngineLog.Warning("The stored queue of unreported currency changes could not be read and was moved aside.");
        store.SetString(FailedTransactionsKey + "_unreadable", text);
        store.DeleteKey(FailedTransactionsKey);
        savedTransactions = new GemKeyTransactions();
        faildTransactions.Clear();
    }

    /// <summary>Re-sends queued changes one at a time, oldest first, until the backend accepts them.</summary>
    private IEnumerator TransactionSender()
    {
        yield return new WaitForSecondsRealtime(5);
        while (true)
        {
            while (!HasConnectivity) yield return new WaitForSecondsRealtime(3);
            FetchFailedTransactions();
            if (savedTransactions.t.Count == 0)
            {
                yield return new WaitForSecondsRealtime(3);
                continue;
            }
            faildTransactions = [.. savedTransactions.t];
            var first = faildTransactions[0];
            if (localFailTransactionCount > 0)
            {
                localFailTransactionCount--; // the balances already hold this change
            }
            else if (first.type == nameof(ShopType.GEMS))
            {
                PlayerData.Gems += first.amount;
                PlayerData.Keys += first.amount2;
            }
            else
            {
                PlayerData.Keys += first.amount;
                PlayerData.Gems += first.amount2;
            }
            bool? accepted = null;
            // A change queued before ids were kept gets one now; from here on its re-sends carry the same id.
            var txnId = first.txn_id.Length > 0 ? first.txn_id : Guid.NewGuid().ToString("D");
            var type = first.type == nameof(ShopType.GEMS) ? ShopType.GEMS : ShopType.KEYS;
            UpdateAmounts(first.source, type, first.amount, first.amount2, ok => accepted = ok, txnId);
            faildTransactions.Remove(first);
            SaveFailedTransactions();
            do yield return null; while (accepted is null);
            // A refused report comes straight back to the queue; pausing keeps it from being re-sent in a tight loop.
            if (accepted == false) yield return new WaitForSecondsRealtime(3);
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
