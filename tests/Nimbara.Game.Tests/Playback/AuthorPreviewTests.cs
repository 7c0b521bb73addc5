/*
 * Checks two promises of the author preview: going home reopens the story with place and gems
 * kept, and unreadable story documents are refused with a reason. The first test runs a story in a
 * fixture whose LoadHome is handed to PreviewServices; the second calls AuthorPreview.CanOpen on
 * files it makes in a temporary folder.
 */
using static Nimbara.Game.Tests.Playback.TestStory;

namespace Nimbara.Game.Tests.Playback;

[Collection(GameServicesCollection.Name)]
public class AuthorPreviewTests
{
    /// <summary>
    /// Episode, scene and dialogue, counted from zero: "0.0.1" is the second line of the first
    /// scene.
    /// </summary>
    private static string At(StoryPlayer p) => $"{p.storyProgress.episodeNum}.{p.storyProgress.sceneNum}.{p.storyProgress.dialogueNum}";

    [Fact]
    public void The_preview_starts_with_the_gems_it_is_given_and_keeps_what_was_spent_when_it_opens_again()
    {
        var story = new TestStory(episodeCount: 2).Scene(0, Line("One."), Line("Two.")).Scene(1, Line("Three."));
        using var f = new StoryFixture(story, services: new PreviewHome(), gems: 20);
        Assert.Equal(20, PlayerData.Gems);
        f.Next();
        Assert.True(f.WaitReady());
        PlayerData.Gems = 8; // spent on an answer
        var first = f.Player;
        first.BackToHomePage();
        // The old player may still be the instance for some frames, so the wait asks for a
        // different one that is ready to move on.
        Assert.True(f.Host.RunUntil(() => StoryPlayer.Instance is { } p && p != first && p.canMoveNext, 20));
        Assert.Equal(("0.0.1", 8), (At(StoryPlayer.Instance!), PlayerData.Gems));
    }

    /// <summary>The preview's own way home: the story screen opened again.</summary>
    [Fact]
    public void The_preview_refuses_a_story_document_that_is_a_named_pipe_or_not_utf8_as_the_tools_do()
    {
        var root = Path.Combine(Path.GetTempPath(), "nimbara-preview-" + Guid.NewGuid().ToString("N"));
        try
        {
            var uploads = new Engine.Hosting.DiskFileStore(root);
            Directory.CreateDirectory(Path.Combine(root, "pipe"));
            // Waiting for the command to exit makes sure the pipe exists before it is checked.
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(root, "pipe", "Story.txt")])) mkfifo.WaitForExit();
            Directory.CreateDirectory(Path.Combine(root, "bytes"));
            // 0xC3 opens a two-byte UTF-8 sequence, but "}" cannot continue it, so the error is at
            // byte 3, counted from one.
            File.WriteAllBytes(Path.Combine(root, "bytes", "Story.txt"), [(byte)'{', (byte)' ', 0xC3, (byte)'}']);

            // A pipe nobody writes to would hold the preview forever: it is refused before it is opened.
            Assert.False(AuthorPreview.CanOpen(uploads, "pipe", out var pipe));
            Assert.Contains("not a regular file but a named pipe", pipe);
            Assert.False(AuthorPreview.CanOpen(uploads, "bytes", out var bytes));
            Assert.Contains("not valid UTF-8 (line 1, byte 3 of the line)", bytes);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    private sealed class PreviewHome : RecordingServices
    {
        public override void LoadHome(Engine.EngineRuntime runtime) => new PreviewServices().LoadHome(runtime);
    }
}
