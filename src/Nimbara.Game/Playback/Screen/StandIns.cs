using System.Collections;
using Nimbara.Engine;
using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>
/// The dressing room until the real one exists: it opens, keeps the outfit (wearing an allowed dress when the visit
/// is limited), takes a name when one was given to it, and closes a moment later.
/// </summary>
public sealed class DressingRoomStandIn : Component, IDressingRoom
{
    public event Action? OnClose;
    public bool IsOpen { get; private set; }

    /// <summary>The name the player types in the room (null: the saved one stays).</summary>
    public string? NameToGive { get; set; }

    /// <summary>How long the room stays open (seconds).</summary>
    public float OpenSeconds { get; set; } = 0.1f;

    public int TimesOpened { get; private set; }

    public void Open(string storyID, CharacterData character, ITexture? background, bool limitOptions, List<LimitOption> dresses,
        MakeupOptions otherOptions)
    {
        IsOpen = true;
        TimesOpened++;
        StoryEvents.DressingRoomOpened(storyID);
        StartRoutine(CloseSoon(storyID, limitOptions, dresses));
    }

    private IEnumerator CloseSoon(string storyID, bool limitOptions, List<LimitOption> dresses)
    {
        yield return new WaitForSeconds(OpenSeconds);
        var settings = PlayerData.GetCharacter(storyID);
        if (NameToGive is not null) settings.name = NameToGive;
        if (limitOptions && dresses.Count > 0 && dresses.All(d => d.id != settings.dress)) settings.dress = dresses[0].id;
        PlayerData.SaveCharacter(storyID, settings, saveOnServer: true);
        IsOpen = false;
        OnClose?.Invoke();
    }
}

/// <summary>
/// The item picker for scripted runs: it takes the choice its chooser names (the first free one when none is given)
/// a moment after it opens, paying a priced item as the picker does.
/// </summary>
public sealed class ItemsPickerStandIn : Component, IItemsPicker
{
    /// <summary>Picks the position of the choice to take; null takes the first free choice.</summary>
    public Func<IReadOnlyList<DialogueData.ItemChoice>, int>? Chooser { get; set; }

    public void Show(List<DialogueData.ItemChoice> itemChoices, string question, Action<DialogueData.ItemChoice> onSelect) =>
        StartRoutine(PickSoon(itemChoices, onSelect));

    private IEnumerator PickSoon(List<DialogueData.ItemChoice> choices, Action<DialogueData.ItemChoice> onSelect)
    {
        yield return null;
        if (choices.Count == 0) yield break;
        var i = Chooser?.Invoke(choices) ?? Math.Max(0, choices.FindIndex(c => c.cost <= 0));
        var choice = choices[Math.Clamp(i, 0, choices.Count - 1)];
        Pay(choice);
        onSelect(choice);
    }

    /// <summary>A priced item is paid once, through the game's one purchase (the script has chosen, so nothing is asked).</summary>
    private static void Pay(DialogueData.ItemChoice choice)
    {
        if (choice.cost <= 0 || StoryPlayer.Instance is not { } player || ItemPurchases.HasBought(player.storyID, choice.id)) return;
        if (PlayerData.Gems < choice.cost) return;
        var progress = player.storyProgress;
        GemPurchase.Pay(new GemOffer(choice.id, choice.cost, ItemPurchases.Key(choice.id))
        {
            Answer = new PaidAnswer(player.storyID, ItemPurchases.Key(choice.id), progress.episodeNum, progress.sceneNum),
        });
        ItemPurchases.Remember(player.storyID, choice.id);
    }
}

/// <summary>The variant picker until the real one exists: it closes without a choice, so the first look stays.</summary>
public sealed class SecondaryMainPickerStandIn : Component, ISecondaryMainPicker
{
    public void Show(CharacterData character, int selected, int outfitIndex, Action<int> onSelect, Action onClose) =>
        StartRoutine(CloseSoon(onClose));

    private static IEnumerator CloseSoon(Action onClose)
    {
        yield return null;
        onClose();
    }
}
