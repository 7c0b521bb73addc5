using Nimbara.APIData;
using Nimbara.Engine;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The players' comments in a list that keeps only the rows in view: each row is as tall as its comment needs, and a
/// new comment of the player goes to the top.
/// </summary>
public sealed class CommentsScroller : Component
{
    public RecyclingListView list = null!;
    public Func<Node, StoryComment> rowPrefab = null!;
    public float rowWidth = 960;

    private List<CommentData>? _data;
    private Text _probe = null!;

    /// <summary>The comments listed, top first.</summary>
    public IReadOnlyList<CommentData> Data => _data ?? [];

    public void Wire()
    {
        var probe = Node.CreateChild("Measure");
        probe.SetActive(false);
        _probe = probe.AddComponent<Text>();
        list.CreateRow = parent => rowPrefab(parent).Node;
        list.BindRow = (row, i) => FillRow(row.GetComponent<StoryComment>()!, i);
        list.RowHeightOf = i => StoryComment.HeightFor(_data![i], rowWidth, _probe);
    }

    public void SetData(List<CommentData> data)
    {
        _data = [.. data];
        Reload();
    }

    public void Clear()
    {
        _data = null;
        Reload();
    }

    /// <summary>The player's new comment at the top of the list.</summary>
    public void AddComment(string comment, string player)
    {
        _data ??= [];
        _data.Insert(0, new CommentData { cmnt_txt = comment, player_name = player });
        Reload();
    }

    public int NumberOfRows => _data?.Count ?? 0;

    public void FillRow(StoryComment row, int i)
    {
        var c = _data![i];
        row.Setup(c.cmnt_txt, c.player_name);
    }

    private void Reload()
    {
        list.ItemCount = NumberOfRows;
        list.Refresh();
    }
}
