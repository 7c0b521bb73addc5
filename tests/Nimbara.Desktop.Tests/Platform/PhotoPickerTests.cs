/*
 * Tests the photo picker with a function in place of the desktop's chooser program. The function
 * gets the start information and returns an exit code with the output, or null for a program that
 * is not there. The picker's answer comes through the frame loop, which the Pick helper runs until
 * the callback has been called.
 */
using System.Diagnostics;
using Nimbara.Desktop.Platform;

namespace Nimbara.Desktop.Tests.Platform;

public sealed class PhotoPickerTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly FrameLoop _loop = new();
    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Keeps the answered flag apart from the bytes, because null bytes are a proper answer and
    /// could not be told from no answer yet.
    /// </summary>
    private (bool Answered, byte[]? Bytes) Pick(Func<ProcessStartInfo, (int, string)?> chooser)
    {
        var answered = false;
        byte[]? bytes = null;
        new DesktopPhotoPicker(_loop.Post, chooser).Pick(b => { answered = true; bytes = b; });
        _loop.RunUntil(() => answered);
        return (answered, bytes);
    }

    [Fact]
    public void The_chosen_file_comes_back_on_the_loop()
    {
        var file = _dir.File("me.png");
        File.WriteAllBytes(file, [1, 2, 3]);
        var asked = new List<string>();
        // The line break after the path must not become part of the file name. The list of
        // programs asked shows that no second chooser follows a successful one.
        var (answered, bytes) = Pick(psi => { asked.Add(psi.FileName); return (0, file + "\n"); });
        Assert.True(answered);
        Assert.Equal([1, 2, 3], bytes);
        Assert.Equal(["zenity"], asked);
    }

    [Theory]
    [InlineData("cancelled")]
    [InlineData("no chooser")]
    [InlineData("missing file")]
    public void Anything_but_a_readable_choice_answers_null(string what)
    {
        // Three ways to get null: exit code 1, no program at all, and exit code 0 with a path
        // where no file was written.
        var (answered, bytes) = Pick(psi => what switch
        {
            "cancelled" => (1, ""),
            "no chooser" => null,
            _ => (0, _dir.File("gone.png")),
        });
        Assert.True(answered);
        Assert.Null(bytes);
    }

    [Fact]
    public void Kdialog_is_tried_when_zenity_is_not_there()
    {
        var file = _dir.File("me.jpg");
        File.WriteAllBytes(file, [9]);
        // Null for any other program name makes the picker move on to kdialog.
        var (_, bytes) = Pick(psi => psi.FileName == "kdialog" ? (0, file) : null);
        Assert.Equal([9], bytes);
    }
}
