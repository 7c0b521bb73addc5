using Nimbara.Engine.Platform;

namespace Nimbara;

/// <summary>The dressing room as the story player uses it: opened for the main character, announcing every close.</summary>
public interface IDressingRoom
{
    /// <summary>Raised at every close, listeners in the order they were added.</summary>
    event Action? OnClose;
    bool IsOpen { get; }
    void Open(string storyID, CharacterData character, ITexture? background, bool limitOptions,
        List<LimitOption> dresses, MakeupOptions otherOptions);
}

/// <summary>The phone screen: call lines, text messages and decisions asked on the phone.</summary>
public interface IPhoneScreen
{
    /// <summary>The phone's own "next" button.</summary>
    event Action? OnMoveNextClicked;
    bool IsShown { get; }
    void ShowPhone();
    void HidePhone(bool animate);
    /// <summary>A line spoken in a call by <paramref name="speaker"/>; <paramref name="onDone"/> once it has appeared.</summary>
    void ShowCallLine(string speaker, string text, Action onDone);
    /// <summary>A text message from <paramref name="sender"/>.</summary>
    void ShowMessageLine(string sender, string text, Action onDone);
    /// <summary>A decision asked on the phone (a call, or a message thread when <paramref name="sms"/>).</summary>
    void ShowDecision(DMQsData decision, string charName, bool sms, Action onDone);
}

/// <summary>The item picker: offers a line's item choices under the line's own text and reports the one taken.</summary>
public interface IItemsPicker
{
    void Show(List<DialogueData.ItemChoice> itemChoices, string question, Action<DialogueData.ItemChoice> onSelect);
}

/// <summary>The picker of a secondary main character's look.</summary>
public interface ISecondaryMainPicker
{
    /// <summary>Shows the variants; exactly one of <paramref name="onSelect"/> or <paramref name="onClose"/> follows.</summary>
    void Show(CharacterData character, int selected, int outfitIndex, Action<int> onSelect, Action onClose);
}
