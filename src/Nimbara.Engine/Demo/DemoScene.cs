/*
 * Builds one canvas holding a title, an open button, a scrolling list and a panel that starts
 * hidden. Register gives Build to the runtime under Name; Build creates the nodes through the
 * helpers, then wires the two buttons to ShowPanel and HidePanel. Those two keep no fields of
 * their own: their state lives in the panel node and its CanvasGroup, and each stops the group's
 * running tweens before starting a new fade.
 */
using System.Numerics;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;

namespace Nimbara.Engine.Demo;

/// <summary>
/// A screen that exercises the toolkit: a button opens a panel that fades and grows in (and fades out when
/// closed), and a scroll list shows 1,000 rows through a recycling list. The desktop window can show it, and
/// tests drive it through the headless host.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";
    public const int RowCount = 1000;

    private static readonly Color Background = new(0.12f, 0.13f, 0.18f);
    private static readonly Color Accent = new(0.95f, 0.45f, 0.35f);
    private static readonly Color RowA = new(0.2f, 0.22f, 0.3f);
    private static readonly Color RowB = new(0.25f, 0.27f, 0.36f);

    public static void Register(EngineRuntime runtime) => runtime.RegisterScene(Name, Build);

    public static void Build(Scene scene)
    {
        var canvas = scene.CreateCanvas("Canvas");
        canvas.AddComponent<Image>().Color = Background;

        var title = Label(canvas, "Title", "Nimbara <b>toolkit</b> <color=#f27359>demo</color>", 64, TextAnchor.MiddleCenter);
        Top(title, 80, 140);

        var open = MakeButton(canvas, "OpenPanel", "Open panel");
        Top(open, 260, 140, inset: 240);

        var list = BuildList(canvas);
        var panel = BuildPanel(canvas);
        open.GetComponent<Button>()!.OnClick.AddListener(() => ShowPanel(panel));
        // The lookup depends on the child name and the Button that BuildPanel gives through
        // MakeButton; renaming it there breaks this line.
        panel.Find("Close")!.GetComponent<Button>()!.OnClick.AddListener(() => HidePanel(panel));
        // Together with the next line this turns the creation order Title, OpenPanel, List, Panel
        // into Title, List, OpenPanel, Panel.
        list.SetAsFirstSibling();
        canvas.Find("Title")!.SetAsFirstSibling();
    }

    private static Node BuildList(Node canvas)
    {
        var view = canvas.CreateChild("List");
        // The open button's band ends at 260 + 140 = 400 from the top, so 460 leaves a gap of 60
        // above the list.
        view.Stretch(left: 60, bottom: 60, right: 60, top: 460);
        view.AddComponent<Image>().Color = new Color(0, 0, 0, 0.25f);
        view.AddComponent<RectMask>();
        var content = view.CreateChild("Content");
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Content = content;
        var rows = view.AddComponent<RecyclingListView>();
        rows.RowHeight = 120;
        rows.Spacing = 8;
        // Builds only the parts that all rows share; colour and text are left to BindRow because a
        // row node can serve different indices.
        rows.CreateRow = parent =>
        {
            var row = parent.CreateChild("Row");
            row.AddComponent<Image>();
            var label = Label(row, "Label", "", 44, TextAnchor.MiddleLeft);
            label.Stretch(left: 40, right: 40);
            return row;
        };
        // Must set everything that depends on the index, or a reused row keeps its previous look.
        // Indices start at 0: index 0 gets RowA and "Row 1 of 1000".
        rows.BindRow = (row, i) =>
        {
            row.GetComponent<Image>()!.Color = i % 2 == 0 ? RowA : RowB;
            row.Find("Label")!.GetComponent<Text>()!.Content = $"Row {i + 1} of {RowCount}";
        };
        rows.ItemCount = RowCount;
        return view;
    }

    private static Node BuildPanel(Node canvas)
    {
        var panel = canvas.CreateChild("Panel");
        panel.SizeDelta = new Vector2(860, 900);
        panel.AddComponent<Image>().Color = new Color(0.96f, 0.95f, 0.92f);
        // ShowPanel and HidePanel fetch this group without a null check, so the panel must have
        // it.
        panel.AddComponent<CanvasGroup>();
        var heading = Label(panel, "Heading", "Hello from the panel", 56, TextAnchor.MiddleCenter);
        heading.GetComponent<Text>()!.Color = Color.Black;
        Top(heading, 60, 120, inset: 40);
        var body = Label(panel, "Body", "It faded and grew in. Close it to watch it fade away again.", 40, TextAnchor.UpperCenter);
        body.GetComponent<Text>()!.Color = new Color(0.25f, 0.25f, 0.25f);
        Top(body, 220, 400, inset: 60);
        var close = MakeButton(panel, "Close", "Close");
        // Anchor and pivot both sit at bottom centre, so the offset of 60 is the gap between the
        // panel's lower edge and the button's.
        close.SetAnchor(new Vector2(0.5f, 0));
        close.Pivot = new Vector2(0.5f, 0);
        close.AnchoredPosition = new Vector2(0, 60);
        close.SizeDelta = new Vector2(400, 130);
        panel.SetActive(false);
        return panel;
    }

    private static void ShowPanel(Node panel)
    {
        // The scale tween targets the panel and the fade targets its group, so both are cleared. A
        // fade-out left running would reach its OnComplete and deactivate the panel just reopened.
        Tween.KillAll(panel);
        var group = panel.GetComponent<CanvasGroup>()!;
        Tween.KillAll(group);
        panel.SetActive(true);
        panel.SetAsLastSibling();
        group.Interactable = true;
        // From writes its start value at once, so the panel does not appear at the alpha or scale
        // left from its last showing.
        TweenFade.To(group, 1f, 0.3f).From(0f);
        TweenScale.To(panel, 1f, 0.35f).From(new Vector2(0.8f)).SetEase(Ease.OutBack);
    }

    private static void HidePanel(Node panel)
    {
        var group = panel.GetComponent<CanvasGroup>()!;
        Tween.KillAll(group);
        // No second tap on Close while it fades.
        group.Interactable = false;
        // With no From, the fade starts at the current alpha, so closing a half-opened panel does
        // not jump. The panel stays active until the fade completes, since deactivating it earlier
        // would hide the animation.
        TweenFade.To(group, 0f, 0.25f).OnComplete(() => panel.SetActive(false));
    }

    private static Node MakeButton(Node parent, string name, string caption)
    {
        var node = parent.CreateChild(name);
        node.AddComponent<Image>().Color = Accent;
        node.AddComponent<Button>();
        var label = Label(node, "Label", caption, 48, TextAnchor.MiddleCenter);
        label.Stretch();
        return node;
    }

    /// <summary>
    /// Sets text properties only; callers place the node themselves with Stretch or Top.
    /// </summary>
    private static Node Label(Node parent, string name, string content, float size, TextAnchor alignment)
    {
        var node = parent.CreateChild(name);
        var t = node.AddComponent<Text>();
        t.Content = content; t.FontSize = size; t.Alignment = alignment;
        return node;
    }

    /// <summary>Spans the parent's width (less the inset each side) at a distance from its top.</summary>
    private static void Top(Node node, float fromTop, float height, float inset = 40)
    {
        // Both anchors lie on the parent's top edge and span its width, so the size's x is a
        // change to that width: an inset of 240 gives -480. The pivot is the node's top centre and
        // y grows upwards, hence the negative offset; fromTop 260 with height 140 covers 260 to
        // 400 below the top.
        node.AnchorMin = new Vector2(0, 1); node.AnchorMax = Vector2.One; node.Pivot = new Vector2(0.5f, 1);
        node.AnchoredPosition = new Vector2(0, -fromTop);
        node.SizeDelta = new Vector2(-2 * inset, height);
    }
}
