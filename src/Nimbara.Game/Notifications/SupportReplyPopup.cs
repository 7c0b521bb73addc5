using Nimbara.APIData;

namespace Nimbara;

/// <summary>
/// Until the support conversation screen exists, support's unread answers are shown in the message popup, so a
/// reply that arrives while the game runs is seen at once. The conversation screen, once given to start-up, takes
/// this over.
/// </summary>
public static class SupportReplyPopup
{
    public const string Title = "Support";

    /// <summary>Shows support's unread answers; false (and nothing shown) when there is none.</summary>
    public static bool Show(PlayerMessages messages)
    {
        var replies = messages.messages.Where(m => m is { myMsg: false, read: false } && m.msg.Trim().Length > 0).Select(m => m.msg.Trim()).ToList();
        if (replies.Count == 0) return false;
        GenericPopup.Show(Translations.Get("Support", Title), string.Join("\n\n", replies), Translations.Get("BtnOkay", "Okay"));
        return true;
    }
}
