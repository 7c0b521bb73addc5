using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>One row of the home page: its title (with a hot mark for recommendations) and a sideways list of story tiles.</summary>
public sealed class StoryList : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public Text titleTxt = null!;
    public Node container = null!;
    public Node hotIconGo = null!;
#pragma warning restore IDE1006

    public HomeServices services = new();
    public IReadOnlyList<string> numbers = [];
    public HomeArt art = HomeArt.Plain;

    private readonly List<StoryIcon> _icons = [];

    public IReadOnlyList<StoryIcon> Icons => _icons;

    /// <summary>Sets the title (its box as wide as the text, 100 high) and shows the hot mark when asked.</summary>
    public void Setup(string listTitle, bool hotFlag)
    {
        titleTxt.Content = listTitle;
        var width = titleTxt.PreferredWidth;
        titleTxt.Node.SizeDelta = new Vector2(width, 100);
        hotIconGo.SetActive(hotFlag);
        hotIconGo.AnchoredPosition = new Vector2(HomeScreen.SideMargin + width + 20, hotIconGo.AnchoredPosition.Y);
    }

    /// <summary>Makes a tile in the row and sets it up with the same values.</summary>
    public StoryIcon AddStory(string storyID, string storyTitle, string storyDescription, ITexture? storyImg, int num)
    {
        var icon = HomeScreen.BuildIcon(container, art, "Story_" + storyID);
        icon.services = services;
        icon.numbers = numbers;
        icon.Setup(storyID, storyTitle, storyDescription, storyImg, num);
        _icons.Add(icon);
        return icon;
    }
}
