/*
 * Builds a throwaway story library on disk for the validator tests. The constructor fills four
 * story folders (clean, broken, noid and odd) under Uploads: Write stores the JSON, and Touch
 * creates the asset files for the first two. Three of the stories share the Characters template,
 * so a change there reaches clean, broken and odd at once. ValidatorTests expects faults at exact
 * array positions, so an edit to these texts has to be matched in its table. Dispose deletes the
 * folder, so callers hold the fixture in a using.
 */
namespace Nimbara.Content.Tests.Validation;

/// <summary>
/// A small story library written into a temporary content folder: one clean story that uses every kind of entry,
/// and one broken story with the faults listed in <see cref="ValidatorTests"/>.
/// </summary>
internal sealed class LibraryFixture : IDisposable
{
    /// <summary>
    /// The fresh GUID gives each fixture its own folder, so tests running side by side, or a folder
    /// left over from an earlier run, cannot mix their files.
    /// </summary>
    public string ContentRoot { get; } = Path.Combine(Path.GetTempPath(), "nimbara-validate-" + Guid.NewGuid().ToString("N"));
    public string Uploads => Path.Combine(ContentRoot, "uploads");

    /// <summary>
    /// ContentRoot already has its value here because property initializers run before the
    /// constructor body. The three writers fill separate folders, so none relies on another having
    /// run.
    /// </summary>
    public LibraryFixture()
    {
        WriteClean();
        WriteBroken();
        WriteOdd();
    }

    /// <summary>
    /// Stores JSON at a path relative to Uploads, creating folders as needed and replacing an
    /// existing file, which lets a test overwrite one document of a ready library.
    /// </summary>
    public void Write(string path, string json)
    {
        var full = Path.Combine(Uploads, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Single quotes keep the embedded JSON readable and become double quotes here. A text
        // value therefore cannot contain an apostrophe, while JSON that already has double quotes
        // passes through unchanged.
        File.WriteAllText(full, json.Replace('\'', '"'));
    }

    /// <summary>An asset file; pictures get both quality versions unless <paramref name="only"/> names one.</summary>
    public void Touch(string path, string? only = null)
    {
        var dot = path.LastIndexOf('.');
        string[] suffixes = only is null ? ["_low", "_mid"] : [only];
        // The suffix goes before the last dot: "clean/bg/one.png" becomes "clean/bg/one_low.png"
        // and "clean/bg/one_mid.png". An .mp3 path is written as it stands, and the only argument
        // has no effect on it.
        var files = path.EndsWith(".mp3") ? [path] : suffixes.Select(s => path[..dot] + s + path[dot..]).ToArray();
        foreach (var f in files)
        {
            var full = Path.Combine(Uploads, f);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // One byte is enough to make the file exist; it is not a decodable picture or sound.
            File.WriteAllBytes(full, [1]);
        }
    }

    /// <summary>
    /// STORY is replaced by the story's folder name before use. Episodes refer to characters by
    /// position, so mia is 0, leo 1 and kai 2, and the list sizes set the limits quoted in expected
    /// messages: Mia has two dresses, Leo one dress and two expressions. Kai's first variant has
    /// one expression and the second has two; the expected message for mood 3 counts one.
    /// </summary>
    private const string Characters = """
        [ { 'ID': 'mia', 'charName': 'Mia', 'FacialExpressionNames': [ 'calm', 'glad' ],
            'DressData': [ { 'ID': 'd0', 'AssetPath_Image': 'STORY/c/d0.png' }, { 'ID': 'd1', 'AssetPath_Image': 'STORY/c/d1.png' } ],
            'BodyTintData': [ { 'ID': 'b0', 'AssetPath_Image': 'STORY/c/b0.png',
                'connectedData': [ { 'ID': 'f0', 'AssetPath_Image': 'STORY/c/f0.png' }, { 'ID': 'f1', 'AssetPath_Image': 'STORY/c/f1.png' } ] } ],
            'HairData': [ { 'ID': 'h0', 'AssetPath_Image': 'STORY/c/h0.png' } ], 'AccessoriesData': [ { 'ID': 'a0' } ] },
          { 'ID': 'leo', 'charName': 'Leo', 'DressData': [ { 'ID': 'l0' } ], 'FacialExpressionData': [ { 'ID': 'le0' }, { 'ID': 'le1' } ] },
          { 'ID': 'kai', 'charName': 'Kai', 'isSecondaryMain': true,
            'varients': [ { 'DressData': [ {}, {} ], 'FacialExpressionData': [ {} ] }, { 'DressData': [ {}, {} ], 'FacialExpressionData': [ {}, {} ] } ] } ]
        """;

    /// <summary>
    /// Writes the story that must give no findings, so each reference has to resolve: a new asset
    /// path here also needs a Touch, and a new line needs a place in allIndexes that some path
    /// reaches.
    /// </summary>
    private void WriteClean()
    {
        Write("clean/Story.txt", """
            { 'ID': 'clean', 'isLive': true, 'storyName': { 'English': 'Clean', 'French': 'Propre' },
              'assetPath_mobile_homeScreen': 'clean/cover.png', 'assetPath_mobile_loadingScreen': 'clean/load.png',
              'audioClips': [ { 'ID': 's0', 'assetPath_audio': 'clean/s0.mp3' }, { 'ID': 's1', 'assetPath_audio': 'clean/s1.mp3' } ],
              'allEpisodeIDs': [ 'e1' ], 'Language': [ 'English', 'French' ],
              'items': { 'a': { 'img': 'key.png', 'name': 'Key' } },
              'characterDatas': CHARS }
            """.Replace("CHARS", Characters.Replace("STORY", "clean")));
        // These names cover the paths in Story.txt, Characters and the episode. Item pictures are
        // named without a folder in the JSON ('key.png', 'ring.png') but live under items/.
        foreach (var p in new[] { "cover.png", "load.png", "c/d0.png", "c/d1.png", "c/b0.png", "c/f0.png", "c/f1.png", "c/h0.png",
                     "items/key.png", "items/ring.png", "bg/one.png", "bg/two.png", "room.png", "s0.mp3", "s1.mp3" })
            Touch("clean/" + p);
        // Jumps use two numberings. Lines count scenes from 1, so t1 goes to scene 2 entry 1, and
        // k1's scene 3 lies past the last scene and ends the episode. Answers count scenes from 0,
        // so 'Yes' stays in the first scene at entry 9, k1, which nothing else leads to because t1
        // before it jumps away. The final Replace changes just the allIndexes entry, since the
        // decision's own ID has no quote directly before "Decision_1".
        Write("clean/e1/Data.txt", """
            { 'ID': 'e1', 'assetpath_MakeupBG': 'clean/room.png', 'defaultSound': '1',
              'allSceneData': [
                { 'ID': 'one', 'assetpath_staticTexture': 'clean/bg/one.png', 'defaultSound': 0,
                  'defaults': { 'charVals': [ { 'id': 1, 'dress': 0, 'exp': 1 }, { 'id': 2, 'dress': 1, 'exp': 0 } ] },
                  'allIndexes': [ 'n1', 'm1', 'l1', 'Decision_1', 'c1', 'i1', 'i2', 't1', 'k1' ],
                  'allDialogueData': [
                    { 'ID': 'n1', 'isNarrator': true, 'dType': 1, 'Dialogue': { 'English': 'Night.', 'French': 'Nuit.' } },
                    { 'ID': 'm1', 'Speaker_ID': '0', 'Mood_ID': '1', 'Sound_ID': '1', 'isThinking': true,
                      'outfit': { 'dress': 1, 'hair': 0, 'access': -1 }, 'Dialogue': { 'English': 'Hm.' } },
                    { 'ID': 'l1', 'Speaker_ID': '1', 'Mood_ID': '-1', 'OtherSpeakerImage_ID': '0', 'GoFOrMakeUp': true, 'limitMakeup': true,
                      'makeUpDresses': [ { 'id': 1, 'goto': 5, 'gems': 0 } ], 'Dialogue': { 'English': 'Hi.' } },
                    { 'ID': 'c1', 'Speaker_ID': '0', 'isCall': true, 'Caller_ID': 1, 'Caller_Mood': 1, 'Caller_Outfit': 0, 'Dialogue': { 'English': 'Call.' } },
                    { 'ID': 'i1', 'isNarrator': true, 'itemToShow': 'key.png' },
                    { 'ID': 'i2', 'isNarrator': true, 'itemsChoice': [ { 'id': 'ring.png', 'cost': 3, 'goto': 8 } ] },
                    { 'ID': 't1', 'Speaker_ID': '2', 'Mood_ID': '0', 'GoToSceneID': '2', 'GoToDialogueID': '1', 'Dialogue': { 'English': 'Go.' } },
                    { 'ID': 'k1', 'Speaker_ID': '2', 'GoToSceneID': '3', 'Dialogue': { 'English': 'The end of the episode.' } } ],
                  'allDMQs': [
                    { 'ID': 'e1_Decision_1', 'DecisionQuestion': { 'English': 'Stay?', 'French': 'Rester ?' }, 'Sound_ID': 1, 'Mood_ID': 1, 'allOptions': [
                      { 'Statement': { 'English': 'Yes', 'French': 'Oui' }, 'GoToSceneID': '0', 'GoToDialogueID': '9', 'index': 0 },
                      { 'Statement': { 'English': 'No', 'French': 'Non' }, 'GoToSceneID': '1', 'OptionCost': 5, 'index': 1 } ] } ] },
                { 'ID': 'two', 'assetpath_staticTexture': 'clean/bg/two.png', 'allIndexes': [ 'x' ],
                  'allDialogueData': [ { 'ID': 'x', 'Speaker_ID': '0', 'isSMS': true, 'Caller_ID': 2, 'Caller_Mood': 0, 'Dialogue': { 'English': 'Text.' } } ] } ] }
            """.Replace("'Decision_1'", "'e1_Decision_1'"));
    }

    /// <summary>
    /// Plants the coarser faults. Episode e1 is listed twice, and e3 is listed but deliberately
    /// gets no Data.txt, so it counts as a missing document.
    /// </summary>
    private void WriteBroken()
    {
        // The order of the replacements matters: 'broken/c/d1.png' exists in the text only after
        // STORY has been filled in. Renaming kai to leo creates the repeated character id, and the
        // path through ../clean leaves the story folder.
        Write("broken/Story.txt", """
            { 'ID': 'broken', 'assetPath_mobile_homeScreen': 'broken/cover.png',
              'audioClips': [ { 'ID': 's0', 'assetPath_audio': 'broken/s0.mp3' }, { 'ID': 's1', 'assetPath_audio': 'other/s1.mp3' } ],
              'allEpisodeIDs': [ 'e1', 'e2', 'e1', 'e3' ],
              'characterDatas': CHARS }
            """.Replace("CHARS", Characters.Replace("STORY", "broken")
                .Replace("'ID': 'kai'", "'ID': 'leo'")
                .Replace("'AssetPath_Image': 'broken/c/d1.png'", "'AssetPath_Image': 'broken/../clean/c/d1.png'")));
        // Only the low version is written, so the cover's _mid file is the one reported as not
        // found.
        Touch("broken/cover.png", only: "_low");
        // bg/two.png is left out on purpose because the second scene must report it missing.
        foreach (var p in new[] { "c/d0.png", "c/b0.png", "c/f0.png", "c/f1.png", "c/h0.png", "bg/one.png", "s0.mp3" })
            Touch("broken/" + p);
        // Line 'a' jumps to scene 5 of an episode with two. That is a fault in itself and also
        // ends the episode at once, so the remaining entries and the second scene are reported as
        // unreachable too.
        Write("broken/e1/Data.txt", """
            { 'ID': 'ep1',
              'allSceneData': [
                { 'ID': 'one', 'assetpath_staticTexture': 'broken/bg/one.png',
                  'allIndexes': [ 'a', 'b', 'gone', 'Decision_9', 'Decision_1', 'c' ],
                  'allDialogueData': [
                    { 'ID': 'a', 'Speaker_ID': '4', 'GoToSceneID': '5', 'Dialogue': { 'English': 'Hi.' } },
                    { 'ID': 'b', 'Speaker_ID': '2', 'Mood_ID': '3', 'Sound_ID': '7', 'GoToSceneID': '2', 'GoToDialogueID': '9', 'Dialogue': { 'French': 'Salut.' } },
                    { 'ID': 'c', 'Speaker_ID': '0', 'isCall': true, 'Caller_ID': 1, 'Caller_Outfit': 5, 'outfit': { 'hair': 9 }, 'Dialogue': { 'English': 'Call.' } },
                    { 'ID': 'c', 'isNarrator': true, 'itemToShow': 'lost.png', 'Dialogue': { 'English': 'Look.' } } ],
                  'allDMQs': [
                    { 'ID': 'Decision_1', 'DecisionQuestion': { 'French': 'Rester ?', 'Spanish': '¿Quedarse?' }, 'allOptions': [
                      { 'Statement': { 'French': 'Oui' }, 'GoToSceneID': '3' },
                      { 'Statement': { 'French': 'Non', 'Spanish': 'No' }, 'makeUpDresses': [ { 'id': 7 } ] } ] } ] },
                { 'ID': 'two', 'assetpath_staticTexture': 'broken/bg/two.png', 'allIndexes': [ 'x' ],
                  'allDialogueData': [ { 'ID': 'x', 'isNarrator': true, 'Dialogue': { 'English': 'End.' } } ] } ] }
            """);
        Write("broken/e2/Data.txt", """
            { 'ID': 'e2', 'allSceneData': [ { 'allDMQs': [ { 'ID': 'e2_Decision_3', 'allOptions': [ { 'Statement': { 'English': 'Go' } } ] } ] } ] }
            """);
    }

    /// <summary>A story whose faults are in the finer rules: numbers that are not numbers, repeats, rarer positions.</summary>
    private void WriteOdd()
    {
        // Without an ID the story is expected to give a single finding, so its listed episode e1
        // needs no file and must not be reported.
        Write("noid/Story.txt", "{ 'storyName': 'No id', 'allEpisodeIDs': [ 'e1' ] }");
        // Renaming the image key to 'x' removes the picture references, so this story needs no
        // asset files. The added 'sad' makes three expression names against two faces, and the ID
        // differs from the folder name.
        Write("odd/Story.txt", """
            { 'ID': 'odd2', 'audioClips': [ { 'ID': 's0' }, { 'ID': 's0' } ], 'allEpisodeIDs': [ 'e1', 'a..b/c' ], 'characterDatas': CHARS }
            """.Replace("CHARS", Characters.Replace("'AssetPath_Image': 'STORY/c/", "'x': '").Replace("'calm', 'glad'", "'calm', 'glad', 'sad'")));
        // The values sit just past a limit or are not numbers: Caller_Mood 2 fails because Leo's
        // two expressions are 0 and 1. x_Decision_7 is repeated in both lists, and y_Decision_7
        // shares its ending in the second scene, which gives a separate fault.
        Write("odd/e1/Data.txt", """
            { 'ID': 'e1', 'defaultSound': '9', 'assetPath_audio': 'theme',
              'allSceneData': [
                { 'ID': 'one', 'defaultSound': 5, 'defaults': { 'charVals': [ { 'id': 9 }, { 'id': 1, 'dress': 5, 'exp': 1 } ] },
                  'allIndexes': [ 'a', 'b', 'c', 'd', 'x_Decision_7', 'x_Decision_7' ],
                  'allDialogueData': [
                    { 'ID': 'a', 'Speaker_ID': 'abc', 'GoToSceneID': 'soon', 'Dialogue': { 'English': '.' } },
                    { 'ID': 'b', 'Speaker_ID': '1', 'OtherSpeakerImage_ID': '4', 'isSMS': true, 'Caller_ID': 1, 'Caller_Mood': 2, 'Dialogue': { 'English': '.' } },
                    { 'ID': 'c', 'isNarrator': true, 'dType': 5, 'Dialogue': { 'English': '.' } },
                    { 'ID': 'd', 'isNarrator': true, 'itemsChoice': [ { 'id': 'gone.png', 'goto': 40 } ], 'makeUpDresses': [ { 'id': 0, 'goto': 50 } ] } ],
                  'allDMQs': [
                    { 'ID': 'x_Decision_7', 'DecisionQuestion': { 'English': '?' }, 'Sound_ID': 4, 'Mood_ID': 2, 'isCall': true, 'Caller_ID': 8, 'allOptions': [
                      { 'Statement': { 'English': 'a' }, 'OptionCost': 3, 'index': 1, 'MakeUpGoToDialogueID': '70' },
                      { 'Statement': { 'English': 'b' }, 'index': 1 } ] },
                    { 'ID': 'x_Decision_7', 'DecisionQuestion': { 'English': '?' }, 'allOptions': [] } ] },
                { 'ID': 'one', 'allIndexes': [ 'y_Decision_7' ],
                  'allDMQs': [ { 'ID': 'y_Decision_7', 'DecisionQuestion': { 'English': '?' }, 'allOptions': [ { 'Statement': { 'English': 'a' }, 'OptionCost': 1 } ] } ] } ] }
            """);
    }

    public void Dispose()
    {
        // A file still in use raises IOException, which is swallowed so that a failed clean-up
        // does not fail a test that passed.
        try { Directory.Delete(ContentRoot, recursive: true); } catch (IOException) { }
    }
}
