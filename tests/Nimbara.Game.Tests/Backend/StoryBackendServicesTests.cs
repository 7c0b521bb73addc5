/*
 * Checks that the story screens' service passes its reports on to the backend client and that its
 * message box lets the story continue, using the harness's recorded requests and open popups.
 */
namespace Nimbara.Game.Tests.Backend;

[Collection(GameServicesCollection.Name)]
public sealed class StoryBackendServicesTests : IDisposable
{
    private readonly BackendHarness _h = new();
    private readonly StoryBackendServices _services = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_story_screens_reports_reach_the_backend()
    {
        // Lets the client's own start-up requests go out first, so that the last three recorded
        // are the reports made below, in call order.
        _h.Frames(5);
        _services.UpdatePlayerProgress(new APIData.ReadingPosition("s1", "Story", 0, "Ep", 1, "Sc", 2, "", ""));
        _services.UnlockChapter("s1", 1);
        _services.PreserveDressingInfo("s1", new APIData.CharacterSettings());
        Assert.Equal(["updateProgress", "unlockChapter", "saveDressingData"],
            _h.Http.Sent.Skip(_h.Http.Sent.Count - 3).Select(s => FakeHttp.PathOf(s.Request)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_message_continues_the_story_on_confirm_and_on_close(bool confirm)
    {
        var continued = 0;
        _services.ShowMessage("Oops", "Try later", "Okay", () => continued++);
        var box = Assert.Single(_h.OpenPopups);
        Assert.Equal(("Oops", "Okay"), (box.Title, box.SingleButtonText));
        if (confirm) box.PressSingleButton();
        else box.PressCloseButton();
        // Exactly one call whichever button is used: none would leave the story stuck, two would
        // advance it twice.
        Assert.Equal(1, continued);
        Assert.Empty(_h.OpenPopups);
    }
}
