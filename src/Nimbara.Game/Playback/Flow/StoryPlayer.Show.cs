/*
 * Stages the entry at the reader's current position as a decision, phone line, narration, notice,
 * item or character line. ShowDialogue locks advancing, finds the entry by its identifier and
 * hands it to ShowDecision or ShowLine, then prefetches the next entry and starts the sound.
 * Panels receive Done as their callback, and item lines call it directly; it unlocks advancing
 * again. lastDialogueType and lastSpeakerId carry over between entries and decide whether a panel
 * is reused in place or the panels are hidden first, so a branch must compare them before
 * overwriting them.
 */
using Nimbara.Engine;

namespace Nimbara;

// Showing the current entry: decisions, phone lines, narration, notices, items and character lines.
public sealed partial class StoryPlayer
{
    /// <summary>The frame the current line became ready for a tap.</summary>
    private long _readyFrame;

    /// <summary>The frame the current line became ready for a tap: a press begun before it does not count.</summary>
    internal long ReadyFrame => _readyFrame;

    private void Done()
    {
        // Only the first call after a lock stamps the frame. If Done runs at frame 100 and again
        // at 130, the value stays 100, so a press begun at 110 still counts. Without a runtime the
        // frame is 0.
        if (!canMoveNext) _readyFrame = (Runtime ?? EngineRuntime.Current)?.Clock.FrameCount ?? 0;
        canMoveNext = true;
        ScreenWorks();
    }

    private void ShowDialogue(bool sameDialogue)
    {
        // Locked before anything is staged, so CanContinue stays false until Done runs. It also
        // lets that Done stamp a new ready frame.
        canMoveNext = false;
        if (SkippedMissingPosition()) return;
        var scene = CurrentScene;
        var entry = scene.allIndexes[storyProgress.dialogueNum];
        // Read again for each entry, and before either branch, because NameIsSet and the shown
        // names depend on it.
        playerChar = PlayerData.GetCharacter(storyID);
        _topGemsBtnRT?.SetActive(false);

        int soundPosition;
        // The identifier alone chooses the list: one containing "Decision", in exactly that case,
        // is looked up only among the decisions, any other only among the lines.
        if (entry.Contains("Decision", StringComparison.Ordinal))
        {
            var decision = scene.allDMQs.FirstOrDefault(d => string.Equals(d.ID, entry, StringComparison.Ordinal));
            if (decision is null) { SkipMissingEntry(entry); return; }
            if (SkippedDecisionWithoutAnswers(decision)) return;
            ShowDecision(decision, sameDialogue);
            soundPosition = decision.Sound_ID;
        }
        else
        {
            var line = scene.allDialogueData.FirstOrDefault(d => string.Equals(d.ID, entry, StringComparison.Ordinal));
            if (line is null) { SkipMissingEntry(entry); return; }
            ShowLine(line, sameDialogue);
            // The fallback is -1 because 0 is a valid position in audioClips and would select the
            // first clip.
            soundPosition = StoryNumbers.ParseOr(line.Sound_ID, -1);
        }

        PrefetchNextEntry();
        // On a low-memory device the default sound takes the place of the entry's own. Elsewhere a
        // negative result from LineSound means PlaySound is not called for this entry.
        if (IsLowMemoryDevice) PlayDefaultSoundForLowMemoryDevices();
        else if (SoundChoice.LineSound(soundPosition, storyData.audioClips.Count) is var p and >= 0)
            PlaySound(storyData.audioClips[p].audioClip);
    }

    private void ShowDecision(DMQsData decision, bool sameDialogue)
    {
        // Blocks CanContinue even after Done has set canMoveNext, so a continue key cannot pass
        // the answers.
        isDecision = true;
        moveNextBtn.SetActive(false);
        secondaryCharacter.Hide();
        // NONE matches no panel, so the next narrator or character line goes through
        // HideAllDialogues and clears the answers. With the speaker at 0, SecondaryStep does not
        // wait to hide a character that is already hidden here.
        lastDialogueType = DialogueType.NONE;
        lastSpeakerId = 0;

        if (decision.HasOptionToPurchase) _topGemsBtnRT?.SetActive(true);
        if (NameIsSet && MainCharacterData is { } main) decision.UpdateName(main.GetName(Language), playerChar.name);

        var shownName = ShownDecisionName(decision);

        if (decision.IsPhoneDialogue)
        {
            mainCharacter.Hide();
            phoneLayout.ShowPhone();
            // The caller's pictures are the phone screen's to stage; it is told who asks.
            phoneLayout.ShowDecision(decision, shownName, decision.isSMS, Done);
        }
        else
        {
            // A phone left up from a message before would cover the answers, and taps on its "next" do nothing now.
            phoneLayout.HidePhone(true);
            mainCharacter.Show();
            // A negative mood is raised to 0, so -1 gives face 0.
            SetMainFace(Math.Max(0, decision.Mood_ID));
            dialogueController.HideAllDialogues(() => dialogueController.ShowDecisionPanel(decision, shownName, Done));
        }

        // Showing the same entry again does not report it a second time.
        if (!sameDialogue)
            Report("DECISION_DISPLAY", ("val", decision.GetQuestion()), ("PLAYER_GEMS", StoryNumbers.Text(PlayerData.Gems)));
    }

    /// <summary>Called by an answer once it is taken: the transcript learns which one.</summary>
    internal void OnAnswerTaken(DMQsData decision, int optionPosition)
    {
        // Keeps the order of allOptions, so optionPosition points at the same answer in the
        // transcript.
        var options = decision.allOptions.Select(o => new ShownOption(o.GetStatement(), o.OptionCost)).ToList();
        // Emit reads the position from storyProgress at this moment, so this must run before the
        // story leaves the decision.
        Emit("decision", ShownDecisionName(decision), decision.GetQuestion(), options, optionPosition);
    }

    /// <summary>The name shown with a decision: its own when it has one, else the player's, else the main character's.</summary>
    private string ShownDecisionName(DMQsData decision)
    {
        if (!string.IsNullOrEmpty(decision.customName)) return decision.customName!;
        return NameIsSet ? playerChar.name : MainCharacterData?.charName ?? "";
    }

    private void ShowLine(DialogueData line, bool sameDialogue)
    {
        isDecision = false;
        moveNextBtn.SetActive(true);
        dialogueData = line;

        // Puts the preserved outfit back before the line is staged; with nothing preserved the
        // outfit is left alone. If the main character speaks the line, ShowCharacterLine calls
        // SetupMainCharacter again afterwards with the line's own outfit.
        if (line.revertOutfit && PlayerData.GetPreservedDressingData(storyID) is { } preserved)
            SetupMainCharacter(new DialogueData.OutfitData { dress = preserved.dress, hair = preserved.hair, access = preserved.accessory });

        var text = line.GetDialogue();
        // Sent before the names are replaced, so the event carries the line's text without the
        // player's chosen name.
        if (!sameDialogue) StoryEvents.DialogueDisplay(text, storyID, storyProgress.episodeNum, storyProgress.sceneNum);
        if (NameIsSet && MainCharacterData is { } main) text = NameReplacement.Apply(text, main.GetName(Language), playerChar.name);

        if (line.IsPhoneDialogue)
        {
            phoneLayout.ShowPhone();
            var caller = CallerName(line);
            if (line.isCall)
            {
                lastDialogueType = DialogueType.NONE;
                phoneLayout.ShowCallLine(caller, text, Done);
                Emit("call", PhoneSpeakerName(line), text);
            }
            else
            {
                phoneLayout.ShowMessageLine(caller, text, Done);
                Emit("sms", PhoneSpeakerName(line), text);
            }
        }
        else
        {
            phoneLayout.HidePhone(true);
            if (line.isNarrator) ShowNarratorLine(line, text);
            else ShowCharacterLine(line, text);
        }

        ParseGotoData(line);
    }

    /// <summary>Who speaks a phone line: the line's caller name, else the caller (the player's name for the main character).</summary>
    private string CallerName(DialogueData line)
    {
        if (!string.IsNullOrEmpty(line.CallerName)) return line.CallerName!;
        if (!string.IsNullOrEmpty(line.customName)) return line.customName;
        var chars = storyData.characterDatas;
        // Identifiers below 1 mean the main character, and those past the end give an empty name.
        // With 3 characters, 2 gives the last one's name and 3 gives "".
        if (line.CallerID < 1) return NameIsSet ? playerChar.name : MainCharacterData?.GetName(Language) ?? "";
        return line.CallerID < chars.Count ? chars[line.CallerID].GetName(Language) : "";
    }

    /// <summary>
    /// Who says a phone line, as the reader sees it: on a call the line's speaker (nobody for narration); in a
    /// message thread the main character for a message of hers, otherwise the one writing.
    /// </summary>
    private string? PhoneSpeakerName(DialogueData line)
    {
        var mainName = NameIsSet ? playerChar.name : MainCharacterData?.GetName(Language) ?? "";
        var chars = storyData.characterDatas;
        string NameOf(int id) => id < 1 ? mainName : id < chars.Count ? chars[id].GetName(Language) : "";
        if (line.isCall)
        {
            if (line.isNarrator) return null;
            return !string.IsNullOrEmpty(line.customName) ? line.customName : NameOf(StoryNumbers.ParseOr(line.Speaker_ID));
        }
        // Tested before customName, so in a message thread speaker 0 keeps the main character's
        // name. On a call a custom name wins for speaker 0 too.
        if (StoryNumbers.ParseOr(line.Speaker_ID) == 0) return mainName;
        return !string.IsNullOrEmpty(line.customName) ? line.customName : NameOf(line.CallerID);
    }

    private void ShowNarratorLine(DialogueData line, string text)
    {
        mainCharacter.Hide();
        secondaryCharacter.Hide();
        // The order of these tests is the precedence: an item to show wins over item choices, and
        // both win over a notice type.
        if (!string.IsNullOrEmpty(line.itemToShow))
        {
            dialogueController.HideAllDialogues(null);
            var item = storyData.items.FirstOrDefault(i => string.Equals(i.img, line.itemToShow, StringComparison.Ordinal));
            // The line's text is the card's caption; a name that matches no item still shows it, without a picture.
            _sceneItem?.Show(item?.GetDownloadedImage(storyID), text);
            Emit("item", null, text, item: line.itemToShow);
            Done();
        }
        else if (line.HasItemChoices)
        {
            dialogueController.HideAllDialogues(null);
            var choices = line.itemChoices;
            // Copied now because the choice arrives later. The callback builds its ShownEntry from
            // this copy instead of using Emit, which would read storyProgress at the time of the
            // choice.
            var at = (storyProgress.episodeNum, storyProgress.sceneNum, storyProgress.dialogueNum);
            itemsPicker.Show(choices, text, choice =>
            {
                if (EntryShown is not null)
                {
                    var options = choices.Select(c => new ShownOption(c.id, c.cost)).ToList();
                    EngineRuntime.RunGuarded(() => EntryShown?.Invoke(new ShownEntry(at.episodeNum, at.sceneNum, at.dialogueNum,
                        "itemChoice", null, text, options, choices.IndexOf(choice))), "a story transcript listener");
                }
                // Must come before MoveNext so that the advance follows the choice's jump. A
                // target of 0 or less adds no jump.
                if (choice.gotoDialogue > 0) ParseGotoData(StoryNumbers.Text(choice.gotoDialogue), null);
                MoveNext();
            });
            Done();
        }
        else if (line.dType != 0)
        {
            lastDialogueType = DialogueType.NONE;
            var type = (NoticeType)line.dType;
            dialogueController.HideAllDialogues(() => dialogueController.ShowNotice(text, type, Done));
            // A notice type other than these two is still shown as a notice but is recorded as
            // plain narration.
            Emit(type switch { NoticeType.IMPORTANT => "important", NoticeType.DISCLAIMER => "disclaimer", _ => "narration" }, null, text);
        }
        else
        {
            // A narration straight after another reuses the open panel; after a different type the
            // panels are hidden first and the text is shown from the callback.
            if (lastDialogueType == DialogueType.NARRATOR) dialogueController.ShowNarratorDialogue(text, Done);
            else dialogueController.HideAllDialogues(() => dialogueController.ShowNarratorDialogue(text, Done));
            lastDialogueType = DialogueType.NARRATOR;
            Emit("narration", null, text);
        }
    }

    private void ShowCharacterLine(DialogueData line, string text)
    {
        var chars = storyData.characterDatas;
        var speaker = StoryNumbers.ParseOr(line.Speaker_ID);
        // An identifier past the end uses the last character: with 3 characters, speaker 7 takes
        // chars[2]. The variable speaker itself stays 7 for the comparisons below.
        var speakerData = chars.Count == 0 ? null : chars[Math.Clamp(speaker, 0, chars.Count - 1)];
        var name = speakerData?.GetName(Language) ?? "";
        if (!string.IsNullOrEmpty(line.customName)) name = line.customName;

        if (speaker < 1)
        {
            // The player's name replaces the character's only when the line has no custom name.
            if (string.IsNullOrEmpty(line.customName) && NameIsSet) name = playerChar.name;
            SetupMainCharacter(line.outfit);
            mainCharacter.Show();
            SetMainFace(WardrobeIndex.MainMood(line.Mood_ID));
            secondaryCharacter.Hide();
            if (line.isThinking)
            {
                if (lastDialogueType == DialogueType.MAIN_THOUGHT) dialogueController.ShowThoughtPanel(text, name, Done);
                else dialogueController.HideAllDialogues(() => dialogueController.ShowThoughtPanel(text, name, Done));
                lastDialogueType = DialogueType.MAIN_THOUGHT;
                Emit("thought", name, text);
            }
            else
            {
                if (lastDialogueType == DialogueType.MAIN_DIALOGUE) dialogueController.ShowMainDialogue(text, name, Done);
                else dialogueController.HideAllDialogues(() => dialogueController.ShowMainDialogue(text, name, Done));
                lastDialogueType = DialogueType.MAIN_DIALOGUE;
                Emit("main", name, text);
            }
        }
        else if (speakerData is not null)
        {
            mainCharacter.Hide();
            Emit("secondary", name, text);
            void Step() => SecondaryStep(speakerData, line, speaker, text, name);
            // The variant picker opens only for a character marked isSecondaryMain while nothing
            // has been picked. Otherwise the line is staged at once.
            if (storyProgress.secondaryMainPicked || !speakerData.isSecondaryMain) Step();
            else
            {
                dialogueController.HideAllDialogues(null);
                secondaryCharacter.Hide();
                _topUIContainerRt?.SetActive(false);
                secondaryMainPicker.Show(speakerData, 0, StoryNumbers.ParseOr(line.OtherSpeakerImage_ID), i =>
                {
                    // Stored and saved before Step stages the character, so the pick is already in
                    // storyProgress by then.
                    storyProgress.secondaryMain = i;
                    storyProgress.secondaryMainPicked = true;
                    SaveProgressLocally();
                    Step();
                    _topUIContainerRt?.SetActive(true);
                }, () =>
                {
                    // This way out leaves secondaryMain as it was but still counts as picked, so
                    // the picker does not open again for this progress.
                    storyProgress.secondaryMainPicked = true;
                    SaveProgressLocally();
                    Step();
                    _topUIContainerRt?.SetActive(true);
                });
            }
        }
        // Set at once, so a step deferred by the variant picker already sees this speaker.
        lastSpeakerId = speaker;
    }

    private void SecondaryStep(CharacterData speakerData, DialogueData line, int speaker, string text, string name)
    {
        // Speaker 3 after speaker 2 takes this branch. Speaker 2 after 2, or after the main
        // character or a decision (0), takes the other, with no earlier picture to clear.
        if (lastSpeakerId != 0 && lastSpeakerId != speaker)
        {
            secondaryCharacter.Hide(() =>
            {
                // Set up inside the hide callback, so the new character's picture does not replace
                // the old one while that is still leaving.
                SetupSecondaryCharacter(speakerData, line.Mood_ID, line.OtherSpeakerImage_ID, speaker);
                secondaryCharacter.Show();
            });
            // Runs alongside the character swap without waiting for it; Done depends on the
            // dialogue panel alone.
            dialogueController.HideAllDialogues(() => dialogueController.ShowSecondaryDialogue(text, name, Done));
        }
        else
        {
            if (lastDialogueType == DialogueType.SECONDARY_DIALOGUE) dialogueController.ShowSecondaryDialogue(text, name, Done);
            else dialogueController.HideAllDialogues(() => dialogueController.ShowSecondaryDialogue(text, name, Done));
            secondaryCharacter.Show();
            SetupSecondaryCharacter(speakerData, line.Mood_ID, line.OtherSpeakerImage_ID, speaker);
        }
        lastDialogueType = DialogueType.SECONDARY_DIALOGUE;
    }
}
