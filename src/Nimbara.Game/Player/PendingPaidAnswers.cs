using Nimbara.APIData;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>One paid answer waiting for the backend's acknowledgement, with the gem spend that paid for it.</summary>
public sealed class PendingPaidAnswer
{
    public string s_id = "";
    public string o_id = "";
    public int e_id;
    public int sc;
    /// <summary>The price the spend took, and the reason it was reported with (to report it again when it never arrived).</summary>
    public int cost;
    public string source = "";
    public string txn_id = "";
    /// <summary>The spend was reported again once because the backend had no record of it.</summary>
    public bool spend_resent;
}

/// <summary>The stored list of those answers, kept in the key-value store and flushed at every change.</summary>
public sealed class PendingPaidAnswerList
{
    public List<PendingPaidAnswer> answers = [];
}

/// <summary>
/// Paid answers that the backend has not acknowledged yet. An answer is added before its gem spend is reported and
/// removed when the backend has recorded it (or refused it for good), so a crash or an outage in between leaves it
/// here for the backend client to send again; until then the answer counts as paid on this device.
/// </summary>
public static class PendingPaidAnswers
{
    private static Engine.Platform.IKeyValueStore Store => GameServices.Services.Store;

    public static IReadOnlyList<PendingPaidAnswer> All() =>
        GameServices.IsReady ? WireJson.TryDeserialize<PendingPaidAnswerList>(Store.GetString(PlayerKeys.PendingPaidAnswers, ""))?.answers ?? [] : [];

    /// <summary>The keys of a story's answers still waiting, which count as paid while they wait.</summary>
    public static IEnumerable<string> KeysFor(string storyID) => All().Where(a => a.s_id == storyID).Select(a => a.o_id);

    public static void Add(PaidAnswer answer, int cost, string source, string txnId) => Change(list => list.Add(new PendingPaidAnswer
    {
        s_id = answer.StoryID, o_id = answer.Key, e_id = answer.Episode, sc = answer.Scene, cost = cost, source = source, txn_id = txnId,
    }));

    public static void Remove(string txnId) => Change(list => list.RemoveAll(a => a.txn_id == txnId));

    public static void MarkSpendResent(string txnId) => Change(list =>
    {
        foreach (var a in list.Where(a => a.txn_id == txnId)) a.spend_resent = true;
    });

    private static void Change(Action<List<PendingPaidAnswer>> change)
    {
        if (!GameServices.IsReady) return;
        var list = All().ToList();
        change(list);
        if (list.Count == 0) Store.DeleteKey(PlayerKeys.PendingPaidAnswers);
        else Store.SetString(PlayerKeys.PendingPaidAnswers, WireJson.Serialize(new PendingPaidAnswerList { answers = list }));
        Store.Save();
    }
}
