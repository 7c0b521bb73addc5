/*
 * Changes gem and key balances and records why. InsertLedger writes the ledger row and adds the
 * same deltas to the player's row in the caller's transaction, which keeps the two in step.
 * ApplyAsync does this for one reported change and ClaimInviteAsync for invite rewards; both check
 * the balance limits before they write, because InsertLedger checks nothing. Registration grants
 * its starting balances through the same helper.
 */
using System.Data.Common;
using Dapper;
using Nimbara.APIData;

namespace Nimbara.Server.Storage;

internal sealed partial class SqlGameStore
{
    public Task<Balances> GetBalancesAsync(long playerId) =>
        _db.ReadAsync(c => ReadBalances(c, null, playerId, lockRow: false));

    /// <summary>
    /// Applies one checked currency report as a ledger entry and moves the balances with it, in one transaction.
    /// A transaction id seen before is acknowledged with the balances and applied nothing; a change that would take
    /// a balance below zero is refused.
    /// </summary>
    public Task<LedgerOutcome> ApplyAsync(CurrencyChange change, DateTimeOffset now) => _db.WriteAsync((c, tx) =>
    {
        // Repeats are recognised before the balance checks. With 10 gems, a spend of 10 that is
        // sent again gets Repeated and a balance of 0, not Overdraft.
        var owner = c.First<long?>(tx, "SELECT player_id FROM ledger WHERE txn_id = @TransactionId", new { change.TransactionId });
        if (owner is { } ownerId)
        {
            // For an id recorded under another player, the outcome still carries the caller's own
            // balances, not the owner's.
            var result = ownerId == change.PlayerId ? LedgerResult.Repeated : LedgerResult.ForeignTransaction;
            return new LedgerOutcome(result, ReadBalances(c, tx, change.PlayerId, lockRow: false));
        }

        // The player's row is locked first, so grants of one player are checked and applied one after another.
        var balances = ReadBalances(c, tx, change.PlayerId, lockRow: true);
        // Amount is in the currency named by Type and Amount2 in the other one. GEMS with -30 and
        // 5 means gems -30 and keys +5; the other branch swaps them.
        var (gemsDelta, keysDelta) = change.Type == ShopType.GEMS ? (change.Amount, change.Amount2) : (change.Amount2, change.Amount);
        // Landing exactly on zero is allowed. If either currency falls short, neither is changed.
        if (balances.Gems + gemsDelta < 0 || balances.Keys + keysDelta < 0)
        {
            return new LedgerOutcome(LedgerResult.Overdraft, balances);
        }

        if (balances.Gems + gemsDelta > CurrencyLimits.MaxBalance || balances.Keys + keysDelta > CurrencyLimits.MaxBalance)
        {
            return new LedgerOutcome(LedgerResult.BeyondMaximum, balances, $"a balance may not pass {CurrencyLimits.MaxBalance}");
        }

        // The optional rule runs last, after the row lock and inside the transaction, so the
        // history it reads still holds when the entry is written. Null means accepted; a text
        // refuses the change and is passed on in the outcome.
        if (change.Rule?.Invoke(new SqlGrantHistory(c, tx, change.PlayerId), gemsDelta, keysDelta) is { } refusal)
        {
            return new LedgerOutcome(LedgerResult.RuleRefused, balances, refusal);
        }

        InsertLedger(c, tx, change.TransactionId, change.PlayerId, change.Source, change.Type.ToString(), change.Amount, change.Amount2, gemsDelta, keysDelta, now);
        return new LedgerOutcome(LedgerResult.Applied, new Balances(balances.Gems + gemsDelta, balances.Keys + keysDelta));
    });

    public Task<IReadOnlyList<LedgerRow>> GetLedgerAsync(long playerId) =>
        _db.ReadAsync<IReadOnlyList<LedgerRow>>(c => c.Query<LedgerRow>(
            "SELECT txn_id, player_id, source, currency, amount, amount2, gems_delta, keys_delta, at FROM ledger WHERE player_id = @playerId ORDER BY at, txn_id",
            new { playerId }).AsList());

    /// <summary>
    /// Pays one ledger entry for the friends found: three friends at 50 gems give a single entry of
    /// 150. Claims are recorded by name, so "reg" and "regchapter" share a condition but one friend
    /// can pay both. Other claim names also need three login days.
    /// </summary>
    public Task<InviteResult> ClaimInviteAsync(long inviterId, string claim, int rewardGems, DateTimeOffset now) => _db.WriteAsync((c, tx) =>
    {
        // Friends name their inviter through the player field "invited_by" (the inviter's code). Each qualifying
        // friend pays each claim once.
        var qualifying = claim switch
        {
            // A registration alone pays nothing: throw-away registrations would farm it. Every claim needs a friend
            // who has read a chapter.
            "reg" or "regchapter" => ReadAChapter,
            _ => ReadAChapter + " AND (SELECT COUNT(*) FROM login_days d WHERE d.player_id = f.player_id) >= 3",
        };
        // Locking the inviter's row makes two claims by one inviter run in turn, so the second
        // sees the first one's invite_claims rows and does not pay them again.
        var code = c.QueryFirst<string>("SELECT invite_code FROM players WHERE id = @inviterId" + LockRow, new { inviterId }, tx);
        // The inviter's own id is filtered out, so naming one's own code as inviter earns nothing.
        var friends = c.Query<long>(
            qualifying + " AND NOT EXISTS (SELECT 1 FROM invite_claims k WHERE k.inviter_id = @inviterId AND k.friend_id = f.player_id AND k.claim = @claim)",
            new { code, inviterId, claim }, tx).Where(f => f != inviterId).ToList();
        if (friends.Count == 0)
        {
            return InviteResult.NothingToClaim;
        }

        // The cast comes before the multiplication so that the product is computed as a long and
        // cannot overflow an int.
        var gems = (long)rewardGems * friends.Count;
        // This refusal comes before invite_claims is written, so the friends remain claimable
        // later.
        if (ReadBalances(c, tx, inviterId, lockRow: false).Gems + gems > CurrencyLimits.MaxBalance)
        {
            return InviteResult.BeyondMaximum;
        }

        foreach (var friend in friends)
        {
            c.Execute("INSERT INTO invite_claims (inviter_id, friend_id, claim, at) VALUES (@inviterId, @friend, @claim, @at)", new { inviterId, friend, claim, at = Stamp(now) }, tx);
        }

        // The same claim can be paid again when more friends qualify, so the transaction id needs
        // a fresh Guid. Protection against paying twice comes from invite_claims, not from this
        // id.
        InsertLedger(c, tx, $"invite-{claim}-{inviterId}-{Guid.NewGuid():N}", inviterId, "INVITE_" + claim.ToUpperInvariant(), "GEMS", gems, 0, gems, 0, now);
        return InviteResult.Granted;
    });

    /// <summary>
    /// The text ends inside an open WHERE clause because ClaimInviteAsync appends further AND
    /// conditions that use the alias f.
    /// </summary>
    private const string ReadAChapter = """
        SELECT f.player_id FROM player_fields f WHERE f.field = 'invited_by' AND f.value = @code
        AND EXISTS (SELECT 1 FROM progress p WHERE p.player_id = f.player_id AND p.highest_chapter > 0)
        """;

    /// <summary>
    /// Pass lockRow when the balances decide a later write in the same transaction. A missing
    /// player throws instead of reading as zero balances.
    /// </summary>
    private Balances ReadBalances(DbConnection c, DbTransaction? tx, long playerId, bool lockRow)
    {
        var row = c.First<BalanceRow>(tx, "SELECT gems, keys FROM players WHERE id = @playerId" + (lockRow ? LockRow : ""), new { playerId })
                  ?? throw new InvalidOperationException($"no player {playerId}");
        return new Balances(row.gems, row.keys);
    }

    /// <summary>
    /// Being a class lets a missing row show as null, distinct from a player with 0 gems and 0
    /// keys. Property names must match the selected columns.
    /// </summary>
    private sealed class BalanceRow
    {
        public long gems { get; set; }
        public long keys { get; set; }
    }

    /// <summary>
    /// The amounts are kept as reported, while the deltas are what is added to gems and keys. Both
    /// statements need the same transaction, or a failure between them would leave the balance and
    /// its ledger sum apart.
    /// </summary>
    private static void InsertLedger(DbConnection c, DbTransaction tx, string txnId, long playerId, string source, string currency, long amount, long amount2, long gemsDelta, long keysDelta, DateTimeOffset now)
    {
        c.Exec(
            tx,
            """
            INSERT INTO ledger (txn_id, player_id, source, currency, amount, amount2, gems_delta, keys_delta, at)
            VALUES (@txnId, @playerId, @source, @currency, @amount, @amount2, @gemsDelta, @keysDelta, @at)
            """,
            new { txnId, playerId, source, currency, amount, amount2, gemsDelta, keysDelta, at = Stamp(now) });
        c.Exec(tx, "UPDATE players SET gems = gems + @gemsDelta, keys = keys + @keysDelta WHERE id = @playerId", new { gemsDelta, keysDelta, playerId });
    }
}
