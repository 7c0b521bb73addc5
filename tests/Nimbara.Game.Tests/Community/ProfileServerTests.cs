/*
 * Checks the profile page from the screen down to what the server stores, and separately the two
 * pure rules behind it. ProfileServerTests walks through the real interface with ToProfile and
 * OpenEditor, then looks at the result from the server's side: OperatorView for the text fields,
 * the data folder for the photos. ProfileRuleTests calls ProfileName.Split and
 * PhotoCrop.CentreSquare directly and needs neither server nor game. The server has to be started
 * by InitializeAsync before ToProfile can run.
 */
using System.Globalization;
using Nimbara.Engine.Platform;
using Nimbara.Game.Tests.Shell;

namespace Nimbara.Game.Tests.Community;

/// <summary>The profile page, its editor and the photo selector of the game's own home page against the real server.</summary>
[Collection(GameServicesCollection.Name)]
public sealed class ProfileServerTests : IAsyncLifetime
{
    private readonly StartupHarness _h = new() { RealHome = true };

    public Task InitializeAsync() => _h.StartServerAsync();

    public async Task DisposeAsync() => await _h.DisposeAsync();

    private string Data => Path.Combine(_h.Folder, "data");
    private string PlayerId => APIManager.Instance!.PlayerID.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Two starts are needed, as the first one ends in the default story. The half second after the
    /// tap gives the page time to open before its instance is read.
    /// </summary>
    private PlayerProfile ToProfile()
    {
        _h.StartGame();
        _h.RunUntil(() => _h.Host.Runtime.ActiveScene?.Name == StoryScreen.SceneName, "the default story");
        _h.StartGame();
        _h.RunUntil(() => HomePage.Instance is { IsSetUp: true }, "the home page set up");
        _h.Host.RunFrames(2);
        Assert.True(_h.Host.Tap("Footer/Profile"));
        _h.Host.Advance(0.5);
        return PlayerProfile.Instance!;
    }

    private EditProfile OpenEditor()
    {
        Assert.True(_h.Host.Tap("PlayerProfile/Scroll/Content/Details/EditButton"));
        _h.Host.Advance(0.5);
        return EditProfile.Instance!;
    }

    /// <summary>What the operator's "player" command prints of this player.</summary>
    private async Task<string> OperatorView()
    {
        // Console.Out belongs to the whole process, so it is put back in the finally block even
        // when the exit code check fails.
        var before = Console.Out;
        using var output = new StringWriter();
        Console.SetOut(output);
        try { Assert.Equal(0, await Nimbara.Server.Program.Main(["--content", StartupHarness.LibraryFolder, "--data", Data, "player", PlayerId])); }
        finally { Console.SetOut(before); }
        return output.ToString();
    }

    [Fact]
    public async Task Saving_a_name_of_three_words_stores_the_first_word_and_the_other_two_and_the_page_shows_it()
    {
        var profile = ToProfile();
        Assert.Equal(PlayerProfile.NoName, profile.nameTxt.Content);
        Assert.Equal("UID: " + PlayerData.InviteCode, profile.idTxt.Content);
        // Without this check an empty invite code would satisfy the line above with the bare
        // prefix.
        Assert.NotEqual("UID: ", profile.idTxt.Content);

        var editor = OpenEditor();
        // Outer spaces are trimmed, but the page keeps the three inner ones. The server's fields
        // come from the split name, where that run only separates "Ann" from "Marie Lee".
        editor.nameInput.Text = "  Ann   Marie Lee ";
        editor.bioInput.Text = " <b>Reads</b> at night ";
        Assert.True(_h.Host.Tap("EditProfile/Content/SaveButton"));
        _h.Host.Advance(0.5);
        Assert.Null(EditProfile.Instance);
        Assert.Equal(("Ann   Marie Lee", "<b>Reads</b> at night"), (profile.nameTxt.Content, profile.summaryTxt.Content));

        var view = "";
        // The editor closes without showing that the server has the fields, so the operator's view
        // is polled up to 50 times, 0.1 seconds of game time apart. If the field never comes, the
        // checks below fail on the last view.
        for (var tries = 0; tries < 50 && !view.Contains("field last_name", StringComparison.Ordinal); tries++)
        {
            _h.RunFor(0.1);
            view = await OperatorView();
        }
        // The newline in the expected text pins the end of the value, so a longer name would not
        // pass; line endings are unified first to make that work on any platform.
        Assert.Contains("field first_name = Ann\n", view.ReplaceLineEndings("\n"));
        Assert.Contains("field last_name = Marie Lee\n", view.ReplaceLineEndings("\n"));
        Assert.Contains("field p_bio = <b>Reads</b> at night\n", view.ReplaceLineEndings("\n"));
    }

    [Fact]
    public void A_landscape_photo_is_cut_to_its_centre_square_and_uploaded_square()
    {
        ToProfile();
        var editor = OpenEditor();
        Assert.True(_h.Host.Tap("EditProfile/Content/UploadPhotoButton"));
        var selector = editor.photoSelector;
        Assert.True(selector.Node.ActiveSelf);

        // Red, green and blue bands; the centre square is the green one.
        var pictures = Nimbara.Platform.GameServices.Services.Pictures;
        // With width 300 and side bands of 90, green covers columns 90 to 209. That is 120
        // columns, exactly the centre square of a picture 120 high, and 300 / 120 gives the ratio
        // 2.5 checked below.
        selector.Picked(pictures.Encode(Bands(300, 120, 90), PictureFormat.Png));
        Assert.True(selector.hasChanged);
        Assert.Equal(2.5f, selector.aspectRatioFitter.AspectRatio, 3);

        // Closing with a changed photo starts the upload, and the selector stays active until the
        // answer has come.
        Assert.True(_h.Host.Tap("EditProfile/PhotoSelect/Content/CloseButton"));
        _h.RunUntil(() => !selector.Node.ActiveSelf, "the upload's answer");
        Assert.Equal(1f, editor.camAspectRatio.AspectRatio, 3);

        var cropped = pictures.Decode(File.ReadAllBytes(Path.Combine(Data, "photos", PlayerId + "_cropped.jpg")))!;
        Assert.Equal((120, 120), (cropped.Width, cropped.Height));
        // Two points near opposite corners and one in the middle would show red or blue if the cut
        // were shifted. The limits 60 and 190 leave room for JPEG's lossy colours.
        foreach (var (x, y) in new[] { (4, 4), (60, 60), (115, 115) })
        {
            // Pixels lie row by row with four bytes each: (60, 60) in a picture 120 wide starts at
            // (60 * 120 + 60) * 4 = 29040.
            var i = (y * cropped.Width + x) * 4;
            Assert.True(cropped.Rgba[i] < 60 && cropped.Rgba[i + 1] > 190 && cropped.Rgba[i + 2] < 60, $"pixel {x},{y} is not green");
        }
        var small = pictures.Decode(File.ReadAllBytes(Path.Combine(Data, "dp", APIData.ApiRoutes.ProfilePictureFile(APIManager.Instance!.PlayerID))))!;
        Assert.Equal(small.Width, small.Height);
    }

    [Fact]
    public void A_picture_claiming_huge_dimensions_is_refused_before_it_is_decoded_and_closing_then_sends_nothing()
    {
        ToProfile();
        var editor = OpenEditor();
        Assert.True(_h.Host.Tap("EditProfile/Content/UploadPhotoButton"));
        var selector = editor.photoSelector;

        // A PNG header claiming 100000 × 100000 pixels, with nothing behind it.
        byte[] png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 0x49, 0x48, 0x44, 0x52, 0, 1, 0x86, 0xA0, 0, 1, 0x86, 0xA0, 8, 6, 0, 0, 0, 0, 0, 0, 0];
        selector.Picked(png);
        // The refused picture must not count as a change, since that flag is what would make
        // closing upload something.
        Assert.False(selector.hasChanged);
        Assert.Contains(_h.OpenPopups, p => p.Description.Contains("too large", StringComparison.Ordinal));

        _h.Host.Key(Engine.Input.Key.Escape);
        _h.Host.Advance(0.4);
        selector.Close();
        // With nothing to upload the selector closes at once. The extra 0.3 seconds give a
        // mistaken request time to show up in the count.
        Assert.False(selector.Node.ActiveSelf);
        _h.RunFor(0.3);
        Assert.Equal(0, _h.Http.Count("/" + Nimbara.APIData.ApiOperations.UploadPhotos.Path));
    }

    /// <summary>
    /// Paints vertical bands in pure colours: side columns of red on the left, side columns of blue
    /// on the right and green for the remaining width - 2 * side. Alpha is full everywhere.
    /// </summary>
    private static PixelImage Bands(int width, int height, int side)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                rgba[i] = (byte)(x < side ? 255 : 0);
                rgba[i + 1] = (byte)(x >= side && x < width - side ? 255 : 0);
                rgba[i + 2] = (byte)(x >= width - side ? 255 : 0);
                rgba[i + 3] = 255;
            }
        return new PixelImage(width, height, rgba);
    }
}

/// <summary>
/// Pure functions without shared services, so this class stays outside the one-at-a-time
/// collection.
/// </summary>
public sealed class ProfileRuleTests
{
    /// <summary>
    /// The first run of whitespace ends the first name, and later runs, tabs included, shrink to
    /// one space: "Ann   Marie\tLee" gives "Ann" and "Marie Lee". A single word leaves the last
    /// name empty.
    /// </summary>
    [Theory]
    [InlineData("Ann Marie Lee", "Ann", "Marie Lee")]
    [InlineData("  Ann   Marie\tLee  ", "Ann", "Marie Lee")]
    [InlineData("Ann", "Ann", "")]
    [InlineData("   ", "", "")]
    [InlineData("Анна Мария", "Анна", "Мария")]
    public void A_name_splits_at_runs_of_spaces(string name, string first, string last) =>
        Assert.Equal((first, last), ProfileName.Split(name));

    /// <summary>
    /// Covers landscape, portrait, a picture one pixel wide and one that is square already.
    /// </summary>
    [Theory]
    [InlineData(300, 120)]
    [InlineData(120, 300)]
    [InlineData(1, 500)]
    [InlineData(64, 64)]
    public void Any_shape_is_cut_to_its_centre_square_inside_the_picture(int width, int height)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                // Every pixel carries its own column in red and row in green, so the first pixel
                // of the result tells where the cut began. For 300 × 120 that is (90, 0); for 1 ×
                // 500 it is (0, 249), as 499 / 2 rounds down.
                rgba[(y * width + x) * 4] = (byte)x;
                rgba[(y * width + x) * 4 + 1] = (byte)y;
            }
        var square = PhotoCrop.CentreSquare(new PixelImage(width, height, rgba));
        var side = Math.Min(width, height);
        Assert.Equal((side, side), (square.Width, square.Height));
        // The square's corner is the picture's centre-square corner.
        Assert.Equal(((byte)((width - side) / 2), (byte)((height - side) / 2)), (square.Rgba[0], square.Rgba[1]));
    }
}
