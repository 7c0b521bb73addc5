namespace Nimbara.APIData;

public partial class Transaction
{
    /// <summary>
    /// The client's id of this change (a GUID), sent as "txn_id"; kept with a queued change so that a re-sent report
    /// is recognised by the backend and applied once.
    /// </summary>
    public string txn_id = "";
}
