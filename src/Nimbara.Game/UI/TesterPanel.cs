using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// A panel that slides out from the story screen's left edge and lets a tester jump a scene or a chapter either way.
/// It exists only for players the backend marks as testers: for anyone else it removes itself as it first wakes.
/// </summary>
public sealed class TesterPanel : Component
{
    public const float SlideSeconds = 0.3f;

#pragma warning disable IDE1006 // the game's documented member names
    public Button _openCloseBtn = null!;
    public Node _iconRt = null!;
    public Button _nextScene = null!, _prevScene = null!, _nextChapter = null!, _prevChapter = null!;
    public Node panelRt = null!;
    public float width;
    public bool isOpened;
#pragma warning restore IDE1006

    public StoryPlayer? player;

    protected override void Awake()
    {
        if (!PlayerData.IsTester)
        {
            Node.Destroy();
            return;
        }
        _openCloseBtn.OnClick.AddListener(() => { if (isOpened) Close(true); else Open(true); });
        width = panelRt.Width;
        Close(false);
        Wire(_nextScene, () => player?.GoToNextScene());
        Wire(_prevScene, () => player?.GoToPrevScene());
        Wire(_nextChapter, () => player?.ForceGoToNextEpisode());
        Wire(_prevChapter, () => player?.GoToPrevEpisode());
    }

    private void Wire(Button button, Action jump) => button.OnClick.AddListener(() =>
    {
        jump();
        Close(true);
    });

    public void Open(bool animate) => Slide(true, width, 0f, animate);

    public void Close(bool animate) => Slide(false, 0f, 180f, animate);

    private void Slide(bool open, float x, float arrow, bool animate)
    {
        isOpened = open;
        Tween.KillAll(panelRt);
        Tween.KillAll(_iconRt);
        if (!animate)
        {
            panelRt.AnchoredPosition = new Vector2(x, panelRt.AnchoredPosition.Y);
            _iconRt.Rotation = arrow;
            return;
        }
        TweenAnchoredPosition.ToX(panelRt, x, SlideSeconds);
        TweenRotation.To(_iconRt, arrow, SlideSeconds);
    }

    /// <summary>
    /// Builds the panel on the story screen: closed, it waits just past the left edge with only its tab showing.
    /// Built inactive and woken at once, so a non-tester's panel is gone before the first frame.
    /// </summary>
    public static TesterPanel? Build(Node canvas, StoryPlayer player)
    {
        var holder = canvas.CreateChild("TesterPanel");
        holder.Stretch();
        holder.SetActive(false);
        var panel = holder.CreateChild("Panel");
        panel.SetAnchor(new Vector2(0, 0.5f));
        panel.Pivot = new Vector2(1, 0.5f);
        panel.SizeDelta = new Vector2(320, 560);
        panel.AddComponent<Image>().Color = StoryScreen.Night.WithAlpha(0.95f);
        var tester = holder.AddComponent<TesterPanel>();
        tester.player = player;
        tester.panelRt = panel;

        var tab = panel.CreateChild("OpenClose");
        tab.SetAnchor(new Vector2(1, 0.5f));
        tab.Pivot = new Vector2(0, 0.5f);
        tab.SizeDelta = new Vector2(70, 140);
        tab.AddComponent<Image>().Color = StoryScreen.Rose;
        tester._openCloseBtn = tab.AddComponent<Button>();
        var arrow = StoryScreen.Label(tab, "Arrow", "◀", 44, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold);
        arrow.Node.SizeDelta = new Vector2(60, 60);
        tester._iconRt = arrow.Node;

        tester._prevScene = Jump(panel, "PrevScene", "◀ Scene", 0);
        tester._nextScene = Jump(panel, "NextScene", "Scene ▶", 1);
        tester._prevChapter = Jump(panel, "PrevChapter", "◀ Chapter", 2);
        tester._nextChapter = Jump(panel, "NextChapter", "Chapter ▶", 3);
        holder.SetActive(true);
        return tester.IsDestroyed ? null : tester;
    }

    private static Button Jump(Node panel, string name, string label, int slot)
    {
        var node = panel.CreateChild(name);
        node.SetAnchor(new Vector2(0.5f, 1));
        node.Pivot = new Vector2(0.5f, 1);
        node.SizeDelta = new Vector2(270, 110);
        node.AnchoredPosition = new Vector2(0, -24 - slot * 132);
        var bg = node.AddComponent<Image>();
        bg.Color = StoryScreen.Rose;
        var button = node.AddComponent<Button>();
        button.TargetGraphic = bg;
        StoryScreen.Label(node, "Label", label, 36, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        return button;
    }
}
