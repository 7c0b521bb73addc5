using System.Collections;
using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// The story screen's text panels and the one way the story player shows and hides them: narration, the main
/// character's speech and thought, the other character's speech, two notices and the decision panel.
/// </summary>
public sealed class DialoguesController : Component
{
    public DialoguePanel narratorPanel = null!;
    public DialoguePanel mainDialoguePanel = null!;
    public DialoguePanel mainThoughtPanel = null!;
    public DialoguePanel secondaryDialoguePanel = null!;
    public DecisionPanel decisionPanel = null!;
    public DialoguePanel noticeDisclaimerPanel = null!;
    public DialoguePanel noticeImportantPanel = null!;

    private IEnumerable<DialoguePanel> AllPanels =>
    [
        narratorPanel, mainDialoguePanel, mainThoughtPanel, secondaryDialoguePanel, decisionPanel, noticeDisclaimerPanel,
        noticeImportantPanel,
    ];

    public void ShowNarratorDialogue(string dialogueTxt, Action? onDone) => narratorPanel.Show(dialogueTxt, "...", onDone);
    public void ShowMainDialogue(string dialogueTxt, string charName, Action? onDone) => mainDialoguePanel.Show(dialogueTxt, charName, onDone);
    public void ShowThoughtPanel(string dialogueTxt, string charName, Action? onDone) => mainThoughtPanel.Show(dialogueTxt, charName, onDone);
    public void ShowSecondaryDialogue(string dialogueTxt, string charName, Action? onDone) => secondaryDialoguePanel.Show(dialogueTxt, charName, onDone);
    public void ShowDecisionPanel(DMQsData decisionData, string charName, Action? onDone) => decisionPanel.ShowDecision(decisionData, charName, onDone);

    public void ShowNotice(string noticeTxt, NoticeType type, Action? onDone)
    {
        var panel = type switch
        {
            NoticeType.IMPORTANT => noticeImportantPanel,
            NoticeType.DISCLAIMER => noticeDisclaimerPanel,
            _ => narratorPanel,
        };
        panel.Show(noticeTxt, "...", onDone);
    }

    /// <summary>Hides every visible panel; <paramref name="onDone"/> one frame after the last has gone.</summary>
    public void HideAllDialogues(Action? onDone) => StartRoutine(HideAll(onDone));

    private IEnumerator HideAll(Action? onDone)
    {
        var counter = 0;
        foreach (var panel in AllPanels)
        {
            if (!panel.IsVisible) continue;
            counter++;
            panel.Hide(() => counter--);
        }
        while (counter > 0) yield return null;
        yield return null;
        onDone?.Invoke();
    }

    /// <summary>After a rename: the first visible of main speech, secondary speech, decision and narration shows the new name.</summary>
    public void ApplyNameInDialogue(string oldName, string newName)
    {
        if (oldName == newName) return;
        if (mainDialoguePanel.IsVisible) mainDialoguePanel.UpdateName(oldName, newName, alsoInTitle: true);
        else if (secondaryDialoguePanel.IsVisible) secondaryDialoguePanel.UpdateName(oldName, newName, alsoInTitle: false);
        else if (decisionPanel.IsVisible) decisionPanel.UpdateName(oldName, newName, alsoInTitle: true);
        else if (narratorPanel.IsVisible) narratorPanel.UpdateName(oldName, newName, alsoInTitle: false);
    }

    public void ForceCompleteAnimations(bool triggerCompleteAction)
    {
        narratorPanel.ForceCompleteAnimations(triggerCompleteAction);
        mainDialoguePanel.ForceCompleteAnimations(triggerCompleteAction);
        secondaryDialoguePanel.ForceCompleteAnimations(triggerCompleteAction);
        decisionPanel.ForceCompleteAnimations(triggerCompleteAction);
    }

    /// <summary>The panel showing text now, for tools and tests (the first visible one in drawing order).</summary>
    public DialoguePanel? VisiblePanel => AllPanels.FirstOrDefault(p => p.IsVisible);
}
