using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// One comment: the writer's name in white above the text. Both are other players' words, so both are shown exactly
/// as written: markup in a name or a comment is text, never styling.
/// </summary>
public sealed class StoryComment : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public Text commentTxt = null!;
    public Text nameTxt = null!;
#pragma warning restore IDE1006

    public const float NameHeight = 60, Padding = 24, TextSize = 38;

    public void Setup(string comment, string? playerName)
    {
        commentTxt.RichText = false;
        nameTxt.RichText = false;
        var named = !string.IsNullOrEmpty(playerName);
        nameTxt.Node.SetActive(named);
        nameTxt.Content = named ? playerName + ":" : "";
        commentTxt.Content = comment ?? "";
        commentTxt.Node.Stretch(Padding, Padding, Padding, named ? Padding + NameHeight : Padding);
    }

    /// <summary>The row height a comment needs at this width, measured with <paramref name="probe"/> (a hidden text of the list).</summary>
    public static float HeightFor(CommentData comment, float width, Text probe)
    {
        probe.FontSize = TextSize;
        probe.RichText = false;
        probe.Wrapping = true;
        probe.Content = comment.cmnt_txt ?? "";
        var lines = probe.LayoutFor(width - 2 * Padding).Height;
        return lines + 2 * Padding + (string.IsNullOrEmpty(comment.player_name) ? 0 : NameHeight);
    }
}
