/*
 * Asks the loader early for the pictures the pending entry will show. PrefetchNextEntry reads the
 * target from _pending, so the jump must be parsed first, then picks dress and face by speaker. It
 * leaves the reading position unchanged.
 */
namespace Nimbara;

// Looking one entry ahead, so a character's first appearance does not stall a frame on decoding its pictures.
public sealed partial class StoryPlayer
{
    private void PrefetchNextEntry()
    {
        var scene = CurrentScene;
        // Only an entry in the current scene is looked up; GoToScene prefetches a new scene
        // itself.
        if (!_pending.StaysIn(storyProgress.sceneNum) || _pending.Dialogue >= scene.allIndexes.Count) return;
        var entry = scene.allIndexes[_pending.Dialogue];
        var chars = storyData.characterDatas;
        if (chars.Count == 0) return;
        if (SceneData.IsDecisionEntry(entry))
        {
            if (scene.FindDecision(entry) is { IsPhoneDialogue: false } decision) PrefetchMainFace(Math.Max(0, decision.Mood_ID));
            return;
        }
        if (scene.FindDialogue(entry) is not { isNarrator: false, IsPhoneDialogue: false } line) return;
        var speaker = StoryNumbers.ParseOr(line.Speaker_ID);
        // A speaker text that is empty or not a number parses to 0 and so counts as the main
        // character.
        if (speaker < 1)
        {
            PrefetchMainFace(WardrobeIndex.MainMood(line.Mood_ID));
            if (line.outfit is { dress: >= 0 } outfit && outfit.dress < chars[0].DressData.Count) Prefetch(chars[0].DressData[outfit.dress]);
            return;
        }
        if (speaker >= chars.Count) return;
        var c = chars[speaker];
        var v = storyProgress.secondaryMain;
        // A missing variant or an index outside the list gives null, and the character's own
        // dresses and faces are used.
        var variant = c.isSecondaryMain && c.varients is { } vs && v >= 0 && v < vs.Count ? vs[v] : null;
        var dresses = variant?.DressData ?? c.DressData;
        var faces = variant?.FacialExpressionData ?? c.FacialExpressionData;
        if (dresses.Count > 0)
            Prefetch(dresses[WardrobeIndex.Secondary(line.OtherSpeakerImage_ID, dresses.Count, () => scene.defaults.DefaultOrFirstDress(speaker))]);
        if (faces.Count > 0)
            Prefetch(faces[WardrobeIndex.Secondary(line.Mood_ID, faces.Count, () => scene.defaults.DefaultOrFirstExpression(speaker))]);
    }

    private void PrefetchMainFace(int mood)
    {
        var main = storyData.characterDatas[0];
        if (!InRange(playerChar.bodyTint, main.BodyTintData)) return;
        var faces = main.BodyTintData[playerChar.bodyTint].connectedData;
        // Only the upper bound is checked, so mood must not be negative: with 5 faces, mood 7
        // loads face 0.
        if (faces.Count > 0) loader.PrefetchPicture(faces[mood < faces.Count ? mood : 0].makeUpImage);
    }

    private void Prefetch(MakeUpData item) => loader.PrefetchPicture(item.makeUpImage);
}
