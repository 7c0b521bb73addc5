namespace Nimbara;

// The story player's phone lines: who calls or writes, with which pictures, and when the call panels make way.
public sealed partial class PhoneLayout
{
    private enum LineKind { None, Narrator, Main, Secondary }

    /// <summary>The kind of the previous call line; any other entry in between clears it.</summary>
    private LineKind _lastKind;

    /// <summary>The call on the phone now: who calls, under the name the call began with. Null when no call is up.</summary>
    private (int Id, string Name)? _call;

    /// <summary>
    /// A caller keeps the name the call opened with while the call goes on: a later line that names no caller must
    /// not turn "Atelier Colette" into "Colette" mid-call. A line that names one, or another caller, starts afresh.
    /// </summary>
    private PhonePerson OnTheCall(PhonePerson caller, int callerId, string? namedAs)
    {
        if (string.IsNullOrEmpty(namedAs) && _call is { } call && call.Id == callerId) caller = caller with { Name = call.Name };
        _call = (callerId, caller.Name);
        return caller;
    }

    private void OnEntryShown(ShownEntry entry)
    {
        // A call line is reported after the phone has shown it; every other entry breaks the run of call lines.
        if (entry.Kind != "call") _lastKind = LineKind.None;
        // The dressing room opens under the phone's layer: the phone goes away so the room is not covered.
        if (entry.Kind == "dressingRoom") HidePhone(true);
    }

    private PhoneCast Cast()
    {
        var progress = player.storyProgress;
        var story = player.storyData;
        var defaults = new SceneDefaults();
        if (progress.episodeNum < story.episodeDatas.Count && story.episodeDatas[progress.episodeNum] is { } episode
            && progress.sceneNum < episode.allSceneData.Count)
            defaults = episode.allSceneData[progress.sceneNum].defaults;
        return new PhoneCast(story, PlayerData.GetCharacter(player.storyID), progress.secondaryMain, defaults, PlayerData.Language);
    }

    /// <summary>A line of a call (<paramref name="speaker"/> is the story player's name for it; the phone names the caller itself).</summary>
    public void ShowCallLine(string speaker, string text, Action onDone)
    {
        if (player.dialogueData is not { } line)
        {
            ShowCallDialogue(speaker, text, onDone);
            return;
        }
        var cast = Cast();
        var caller = OnTheCall(cast.Caller(line), line.CallerID, line.CallerName);
        SetCaller(caller.Name, caller.Dress, caller.Face, caller.Body, caller.Hair);

        if (line.isNarrator)
        {
            callPhoto.Node.SetActive(false);
            if (_lastKind == LineKind.Narrator && !callDecisionPanel.IsVisible) ShowCallDialogue("...", text, onDone);
            else HideCallDialogues(() => ShowCallDialogue("...", text, onDone));
            _lastKind = LineKind.Narrator;
            return;
        }

        var (name, isMain) = cast.Speaker(line);
        var kind = isMain ? LineKind.Main : LineKind.Secondary;
        var portrait = name == caller.Name ? null : isMain ? WornPortrait() : cast.SpeakerPortrait(line);
        void Show()
        {
            callPhoto.Node.SetActive(portrait is not null);
            if (portrait is not null) callPhoto.Setup(portrait.Dress, portrait.Face, portrait.Body, portrait.Hair);
            ShowCallDialogue(name, text, onDone);
        }
        // A decision left on the call would sit under the new line: it is put away like a change of speaker.
        if (_lastKind == kind && !callDecisionPanel.IsVisible) Show();
        else HideCallDialogues(Show);
        _lastKind = kind;
    }

    /// <summary>A text message: the thread opens when closed, the sender is set and the bubble added.</summary>
    public void ShowMessageLine(string sender, string text, Action onDone)
    {
        _lastKind = LineKind.None;
        if (!smsManager.IsVisible) ShowSMSUI();
        if (player.dialogueData is not { } line)
        {
            SetSMSSender(sender, null, null, null, null);
            AddSMS(text, isMine: false, onDone);
            return;
        }
        var who = Cast().Sender(line);
        SetSMSSender(who.Name, who.Dress, who.Face, who.Body, who.Hair);
        AddSMS(text, PhoneCast.IsMine(line), onDone);
    }

    /// <summary>A decision asked on the phone: the other party is set as for a line, then the decision shows.</summary>
    public void ShowDecision(DMQsData decision, string charName, bool sms, Action onDone)
    {
        _lastKind = LineKind.None;
        var other = Cast().Resting(decision.CallerID);
        if (sms)
        {
            SetSMSSender(other.Name, other.Dress, other.Face, other.Body, other.Hair);
            ShowDecisionSMS(decision, charName, onDone);
            return;
        }
        other = OnTheCall(other, decision.CallerID, null);
        SetCaller(other.Name, other.Dress, other.Face, other.Body, other.Hair);
        HideCallDialogues(() => ShowDecision(decision, charName, onDone));
    }
}
