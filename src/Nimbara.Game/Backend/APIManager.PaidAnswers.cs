using System.Collections;
using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>How the backend answered a paid answer.</summary>
public enum PaidAnswerReply
{
    /// <summary>Recorded (or recorded before with the same spend: a re-send is answered the same way).</summary>
    Recorded,
    /// <summary>The backend has no gem spend with this transaction id (yet): it never arrived, or is still queued.</summary>
    NoSuchSpend,
    /// <summary>Refused for good: the spend does not pay for this answer, or the request was malformed.</summary>
    Refused,
    /// <summary>No answer (no network, a server fault): try again later.</summary>
    Failed,
}

// Paid answers: each is sent with the transaction id of the gem spend that paid for it, and sent again, after an
// outage or a crash, until the backend has it. Purchases leave them in PendingPaidAnswers.
public sealed partial class APIManager
{
    /// <summary>Transaction ids of currency reports sent and not yet answered.</summary>
    private readonly HashSet<string> _reportsAwaitingAnswer = [];

    /// <summary>Seconds between rounds of the paid-answer sender while it has nothing it can send.</summary>
    internal float PaidAnswerPause { get; set; } = 1f;

    /// <summary>Sends one paid answer with the transaction id of its spend, after the documented fields.</summary>
    public void SavePaidOption(string storyID, string optionID, int epNum, int scNum, string txnId, Action<PaidAnswerReply>? OnDone)
    {
        var form = new List<KeyValuePair<string, string>>
        {
            F(ApiFields.PlayerId, Pid), F(ApiFields.ShortStoryId, storyID), F(ApiFields.OptionId, optionID), F(ApiFields.EpisodeNumber, epNum), F(ApiFields.SceneNumber, scNum), F(ApiFields.TransactionId, txnId),
        };
        StartRoutine(Post(Api(ApiOperations.SavePaidOption.Path), form, _ => OnDone?.Invoke(PaidAnswerReply.Recorded), null, sendVersion: true,
            onFailure: failure => OnDone?.Invoke(ReplyOf(failure))));
    }

    private static PaidAnswerReply ReplyOf(HttpResponse failure) => failure.Outcome == HttpOutcome.ProtocolError
        ? failure.StatusCode switch
        {
            409 => PaidAnswerReply.NoSuchSpend,
            400 or 422 => PaidAnswerReply.Refused,
            _ => PaidAnswerReply.Failed,
        }
        : PaidAnswerReply.Failed;

    /// <summary>Whether a currency report with this id is still on its way or waiting in the queue of failed reports.</summary>
    private bool SpendStillUnderway(string txnId) =>
        _reportsAwaitingAnswer.Contains(txnId) || faildTransactions.Any(t => t.txn_id == txnId) || savedTransactions.t.Any(t => t.txn_id == txnId);

    /// <summary>
    /// One routine for the whole run: sends the waiting paid answers, oldest first, once their spends have been
    /// answered. A spend the backend never heard of is reported once more with its own id (the ledger applies an id
    /// once, so this never charges twice); when even that leaves the backend without it, the answer is given up.
    /// </summary>
    private IEnumerator PaidAnswerSender()
    {
        while (true)
        {
            yield return new WaitForSecondsRealtime(PaidAnswerPause);
            if (!IsReady || !HasConnectivity) continue;
            var waiting = PendingPaidAnswers.All();
            if (waiting.Count == 0) continue;
            // Spends queued in an earlier run are known only once the queue is read.
            FetchFailedTransactions();
            foreach (var answer in waiting)
            {
                if (SpendStillUnderway(answer.txn_id)) continue;
                PaidAnswerReply? reply = null;
                SavePaidOption(answer.s_id, answer.o_id, answer.e_id, answer.sc, answer.txn_id, r => reply = r);
                while (reply is null) yield return null;
                if (reply == PaidAnswerReply.Failed) break;
                if (reply == PaidAnswerReply.NoSuchSpend && !answer.spend_resent)
                {
                    PendingPaidAnswers.MarkSpendResent(answer.txn_id);
                    UpdateAmounts(answer.source, ShopType.GEMS, -answer.cost, 0, null, answer.txn_id);
                    continue;
                }
                if (reply != PaidAnswerReply.Recorded)
                    EngineLog.Warning($"The backend refused the paid answer \"{answer.o_id}\" of story \"{answer.s_id}\" ({reply}); it is not sent again.");
                PendingPaidAnswers.Remove(answer.txn_id);
            }
        }
    }
}
