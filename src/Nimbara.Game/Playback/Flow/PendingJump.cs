namespace Nimbara;

/// <summary>
/// Where the next advance goes: the entry to show (0-based) and the pending scene target (1-based, 0 = none).
/// Content writes entry and scene numbers 1-based; an answer's 0-based scene arrives here already plus one.
/// </summary>
public sealed class PendingJump
{
    /// <summary>The entry (0-based) shown by the next advance.</summary>
    public int Dialogue { get; set; }

    /// <summary>The pending scene target, 1-based; 0 or less means "this scene".</summary>
    public int Scene { get; set; }

    /// <summary>
    /// Prepares the next advance from a line's or an answer's jump texts, standing at <paramref name="sceneNum"/>
    /// and <paramref name="dialogueNum"/> (both 0-based). A scene target stays pending until another line names one,
    /// so a line without a scene target keeps the last one.
    /// </summary>
    public void Parse(string? gotoDialogue, string? gotoScene, int sceneNum, int dialogueNum)
    {
        // An absent or unreadable entry counts as entry 0, that is no entry jump.
        var d = StoryNumbers.ParseOr(gotoDialogue) - 1;
        var entryJump = d >= 0;
        if (entryJump) Dialogue = d;

        bool sameScene;
        if (string.IsNullOrEmpty(gotoScene)) sameScene = true;
        else
        {
            Scene = StoryNumbers.ParseOr(gotoScene);
            sameScene = Scene == sceneNum + 1 || Scene <= 0;
        }

        if (!sameScene)
        {
            // Another scene without an entry starts at its first entry.
            if (d <= 0) Dialogue = 0;
        }
        else if (!entryJump) Dialogue = dialogueNum + 1;
    }

    /// <summary>Whether the pending target is the scene at <paramref name="sceneNum"/> (0-based) or no scene at all.</summary>
    public bool StaysIn(int sceneNum) => Scene == sceneNum + 1 || Scene <= 0;

    public void Clear() { Dialogue = 0; Scene = 0; }
}
