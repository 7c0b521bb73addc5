using Nimbara.APIData;

namespace Nimbara;

/// <summary>What the host gives start-up: the parts not built into it, and where it leads once the library is ready.</summary>
public sealed class StartupOptions
{
    /// <summary>The first-run mini-story; absent unless the host gives one (the game gives <see cref="GameOnboarding"/>).</summary>
    public IOnboarding Onboarding { get; init; } = IOnboarding.Absent;

    /// <summary>A story to open once the library is ready, in place of the home page (authors and tests).</summary>
    public string? StoryToOpen { get; init; }

    /// <summary>
    /// The support conversation, shown with the player's messages (the game's own <see cref="Contact"/> screen). A host
    /// may set null: support's unread answers then show in the message popup (<see cref="SupportReplyPopup"/>).
    /// </summary>
    public Action<PlayerMessages>? ShowSupportConversation { get; init; } = Contact.Show;
}
