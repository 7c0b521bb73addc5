/*
 * Checks the generated sample stories in two ways: by their content and by playing them.
 * FlagshipStoryTests reads one story's documents back from the shared library folder through Read,
 * and its facts query the parsed scenes, lines and decisions with LINQ. SampleStoriesPlayTests
 * runs each library story through HeadlessStoryRun with several answer lists and expects the run
 * to reach the story's end. Both classes take the same GeneratedLibrary fixture, so they must only
 * read its folder, as other test classes in the collection depend on its files.
 */
using Nimbara.StoryKit.Generation;
using Nimbara.StoryKit.Generation.Stories;

namespace Nimbara.StoryKit.Tests.Generation;

/// <summary>The flagship story is the playback tests' fixture: it must hold every kind of entry the player knows.</summary>
[Collection(GeneratedLibraryCollection.Name)]
public class FlagshipStoryTests(GeneratedLibrary library)
{
    /// <summary>
    /// Parses Story.txt first, because its allEpisodeIDs decide which episode folders are opened
    /// and in what order. A document that does not parse fails the calling test with the reader's
    /// own message; error is null on success, hence the null-conditional access.
    /// </summary>
    private (StoryData Story, List<EpisodeData> Episodes) Read()
    {
        var root = Path.Combine(library.Dir, "uploads", StarlightAtelier.Id);
        Assert.True(StoryDocuments.TryReadStory(File.ReadAllText(Path.Combine(root, "Story.txt")), "Story.txt", out var story, out var error), error?.Message);
        // ToList at the end of this query makes the episodes load, and their assertions run, here
        // and once. Left lazy, the files would be read again on each enumeration by a caller.
        var episodes = story.allEpisodeIDs.Select(id =>
        {
            Assert.True(StoryDocuments.TryReadEpisode(File.ReadAllText(Path.Combine(root, id, "Data.txt")), id, out var episode, out var e), e?.Message);
            return episode;
        }).ToList();
        return (story, episodes);
    }

    [Fact]
    public void UsesEveryKindOfEntry()
    {
        var (story, episodes) = Read();
        var scenes = episodes.SelectMany(e => e.allSceneData).ToList();
        // An entry's kind depends on its id and on the line with that id, if the scene has one.
        // Null is passed when no line matches, as for an id that does not belong to
        // allDialogueData. The set then holds each kind once, however often it occurs.
        var kinds = scenes.SelectMany(s => s.allIndexes.Select(id => EntryKinds.Of(id, s.allDialogueData.FirstOrDefault(d => d.ID == id)))).ToHashSet();
        var lines = scenes.SelectMany(s => s.allDialogueData).ToList();
        var decisions = scenes.SelectMany(s => s.allDMQs).ToList();
        var answers = decisions.SelectMany(d => d.allOptions).ToList();

        // This works in both directions: a kind the story lacks fails, and so does an index entry
        // that resolves to Missing, since that value is left out of the expected side.
        Assert.Equal(Enum.GetValues<EntryKind>().Where(k => k != EntryKind.Missing).Order(), kinds.Order());
        Assert.Equal(3, episodes.Count);
        Assert.All(episodes, e => Assert.True(e.allSceneData.Count >= 3));
        // Each feature is worked out under a readable name instead of being asserted on the spot,
        // so one run reports all the absent ones together. A new player feature that the fixture
        // must cover gets its own entry here.
        var features = new Dictionary<string, bool>
        {
            ["both notice kinds"] = lines.Any(l => l.isNarrator && l.dType == 1) && lines.Any(l => l.isNarrator && l.dType == 2),
            ["three secondary speakers"] = lines.Where(l => !l.isNarrator && !l.IsPhoneDialogue).Select(l => l.SpeakerNumber).Where(n => n > 0).Distinct().Count() >= 3,
            ["a secondary speaker in another dress"] = lines.Any(l => !l.isNarrator && l.SpeakerNumber > 0 && int.TryParse(l.OtherSpeakerImage_ID, out var d) && d > 0),
            ["scene defaults"] = scenes.Any(s => s.defaults.charVals is { Length: > 0 }),
            ["secondary main with two variants"] = story.characterDatas.Any(c => c.isSecondaryMain && c.varients is { Count: 2 }),
            ["outfit change"] = lines.Any(l => l.outfit is { HasChanges: true }),
            ["revert outfit"] = lines.Any(l => l.revertOutfit),
            ["limited dressing room with prices"] = lines.Any(l => l.GoFOrMakeUp && l.limitMakeup && l.makeUpDresses.Any(m => m.gems > 0)),
            ["free and paid answers"] = answers.Any(a => a.OptionCost > 0) && answers.Any(a => a.OptionCost <= 0),
            ["answer opens the dressing room"] = answers.Any(a => a.GoFOrMakeUp),
            ["answer allows a spin"] = answers.Any(a => a.allowSpin),
            ["decision in a call"] = decisions.Any(d => d.isCall),
            ["decision in messages"] = decisions.Any(d => d.isSMS),
            ["priced item choice"] = lines.Any(l => l.itemChoices.Any(c => c.cost > 0)),
            ["dialogue jump"] = lines.Any(l => l.GoToDialogueID.Length > 0),
            ["scene jump by an answer"] = decisions.Any(d => d.allOptions.Any(a => a.GoToSceneID != scenes.IndexOf(scenes.First(s => s.allDMQs.Contains(d))).ToString())),
            ["the heroine answering a call and a message"] = lines.Any(l => l.isCall && l.SpeakerNumber == 0 && l.CallerID > 0)
                && lines.Any(l => l.isSMS && l.SpeakerNumber == 0 && l.CallerID > 0),
            ["a speaker's name replaced"] = lines.Any(l => l.customName.Length > 0),
            ["a caller's name replaced"] = lines.Any(l => l.IsPhoneDialogue && !string.IsNullOrEmpty(l.CallerName)),
            ["line sound"] = lines.Any(l => l.Sound_ID.Length > 0),
            ["scene sound"] = scenes.All(s => s.defaultSound >= 0),
            ["episode sound"] = episodes.Any(e => e.defaultSound.Length > 0),
        };
        // The failure output lists the names of the features that were not found.
        Assert.Empty(features.Where(f => !f.Value).Select(f => f.Key));
    }

    [Fact]
    public void EveryLineAndAnswerSpeaksEnglishAndFrench()
    {
        var (_, episodes) = Read();
        var scenes = episodes.SelectMany(e => e.allSceneData).ToList();
        // Gathers the three places where a reader meets text: spoken or narrated lines, the
        // questions of decisions, and the statements of their answers. A new kind of text has to
        // be added to this chain to be covered.
        var texts = scenes.SelectMany(s => s.allDialogueData.Select(d => d.Dialogue)
            .Concat(s.allDMQs.Select(d => d.DecisionQuestion))
            .Concat(s.allDMQs.SelectMany(d => d.allOptions.Select(o => o.Statement)))).ToList();

        Assert.All(texts, t => Assert.True(t.ContainsKey("English") && t.ContainsKey("French")));
    }

    [Fact]
    public void FirstLineOfEachSceneNamesItsOwnScene()
    {
        // A scene target stays pending in the player until a line names another; naming the scene itself on
        // its first line keeps an earlier jump from pulling play back.
        var (_, episodes) = Read();
        // Scenes are numbered afresh in each episode, so the loop goes episode by episode and not
        // over one flattened list.
        foreach (var scenes in episodes.Select(e => e.allSceneData))
            for (var s = 0; s < scenes.Count; s++)
            {
                // The first entry in play order is allIndexes[0], which need not be the first
                // element of allDialogueData. The result is null when the scene opens with
                // something other than a line, such as a decision, and the scene is then skipped.
                var first = scenes[s].allDialogueData.FirstOrDefault(d => d.ID == scenes[s].allIndexes[0]);
                // A first line that jumps to another line is exempt. Otherwise the target is the
                // scene's one-based number as text: the scene at index 0 must name "1", the one at
                // index 2 must name "3".
                if (first is not null && first.GoToDialogueID.Length == 0)
                    Assert.Equal((s + 1).ToString(), first.GoToSceneID);
            }
    }
}

/// <summary>Every story of the library plays to its end headless, whichever answers are taken.</summary>
[Collection(GeneratedLibraryCollection.Name)]
public class SampleStoriesPlayTests(GeneratedLibrary library)
{
    /// <summary>
    /// Yields three answer lists for each library story, so a story added to SampleLibrary is
    /// played without a change here. The lists are zero-based choices: none given, always the
    /// second answer, and a mix that also asks for the third.
    /// </summary>
    public static TheoryData<string, int[]> Paths()
    {
        var data = new TheoryData<string, int[]>();
        foreach (var story in SampleLibrary.Stories())
        {
            data.Add(story.Id, []);
            data.Add(story.Id, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1]);
            data.Add(story.Id, [1, 0, 1, 2, 2, 2, 0, 1, 1, 0]);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void PlaysToTheEnd(string storyId, int[] answers)
    {
        // The 200 gems give the run something to spend on paid answers. The limit of 600 bounds a
        // story that loops, so that such a story fails the test instead of hanging it.
        var run = new Nimbara.StoryKit.Play.HeadlessStoryRun(new Nimbara.StoryKit.Play.PlayOptions
        {
            ContentRoot = library.Dir, StoryId = storyId, Answers = answers, Gems = 200, Limit = 600,
        });

        // Reaching the limit is a different end from StoryEnded, so a path that circles without
        // finishing is reported here.
        Assert.Equal(Nimbara.StoryKit.Play.RunEnd.StoryEnded, run.Run());
        Assert.Null(run.Error);
    }
}
