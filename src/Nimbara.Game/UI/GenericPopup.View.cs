/*
 * Builds the nodes of one message box under the box's own node and keeps them in step with its
 * `Popup` state. `BuildView` wires the buttons to the box's press methods and subscribes a refresh
 * to its `Changed` event; a press does nothing here itself, as the box checks its own flags and
 * runs the listeners. Code that alters a box's texts or flags must therefore call `NotifyChanged`
 * afterwards, or the screen keeps the old state.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// The look of a message box: a dimmed screen, a white panel with title, text, one or two buttons and a close cross.
public sealed partial class GenericPopup
{
    private static readonly Color Dim = new(0, 0, 0, 0.6f);
    private static readonly Color Panel = new(1, 1, 1);
    private static readonly Color Ink = new(0.15f, 0.12f, 0.2f);
    private static readonly Color PinkButton = new(0.93f, 0.35f, 0.6f);

    /// <summary>
    /// Call it once per box: a second call would add another set of nodes and another subscription.
    /// </summary>
    partial void BuildView(Popup box)
    {
        var root = box.Node;
        // The dimmed background catches every tap, so the box is modal.
        root.AddComponent<Image>().Color = Dim;

        var panel = root.CreateChild("mainPanel");
        panel.SetSize(new Vector2(860, 720));
        panel.AddComponent<Image>().Color = Panel;
        // The dimming image sits on the root, outside this panel, so scaling the panel leaves the
        // background alone.
        box.mainPanel = panel;

        var title = AddText(panel, "Title", 60, FontStyle.Bold, new Vector2(0, 250), new Vector2(740, 110));
        var description = AddText(panel, "Description", 42, FontStyle.Normal, new Vector2(0, 40), new Vector2(740, 300));
        description.Wrapping = true;

        // Shares its place with the two-button row below, so a box should show one or the other;
        // with both flags on they overlap.
        var single = AddButton(panel, "SingleButton", new Vector2(0, -250), new Vector2(420, 120), box.PressSingleButton);
        var two = panel.CreateChild("Twobuttonref");
        two.SetSize(new Vector2(760, 120));
        two.AnchoredPosition = new Vector2(0, -250);
        // The centres are 390 apart and each button is 360 wide, which leaves a gap of 30 and
        // fills 750 of the row's 760.
        var button1 = AddButton(two, "Button1", new Vector2(-195, 0), new Vector2(360, 120), box.PressButton1);
        var button2 = AddButton(two, "Button2", new Vector2(195, 0), new Vector2(360, 120), box.PressButton2);
        var close = AddButton(panel, "CloseButton", new Vector2(370, 300), new Vector2(90, 90), box.PressCloseButton);
        close.text.Content = "X";

        void Refresh()
        {
            title.Content = box.Title;
            description.Content = box.Description;
            single.text.Content = box.SingleButtonText;
            button1.text.Content = box.Button1Text;
            button2.text.Content = box.Button2Text;
            single.node.SetActive(box.SingleButtonShown);
            two.SetActive(box.TwoButtonsShown);
            close.node.SetActive(box.CloseButtonShown);
        }
        box.Changed += Refresh;
        // `Changed` reports only later changes, so the first state is copied by hand; without this
        // both button layouts would start out visible.
        Refresh();
    }

    private static Text AddText(Node parent, string name, float size, FontStyle style, Vector2 position, Vector2 box)
    {
        var node = parent.CreateChild(name);
        node.SetSize(box);
        node.AnchoredPosition = position;
        var text = node.AddComponent<Text>();
        text.FontSize = size;
        text.Style = style;
        text.Color = Ink;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }

    /// <summary>
    /// Returns the node for hiding the whole button, label included, and the text for relabelling
    /// it.
    /// </summary>
    private static (Node node, Text text) AddButton(Node parent, string name, Vector2 position, Vector2 size, Action onPress)
    {
        var node = parent.CreateChild(name);
        node.SetSize(size);
        node.AnchoredPosition = position;
        node.AddComponent<Image>().Color = PinkButton;
        node.AddComponent<Button>().OnClick.AddListener(onPress);
        var label = node.CreateChild("Text");
        label.Stretch();
        var text = label.AddComponent<Text>();
        text.FontSize = 44;
        text.Style = FontStyle.Bold;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        return (node, text);
    }

    /// <summary>The panel grows from nothing over 0.2 s, on real time so a paused game still shows it.</summary>
    private static void GrowIn(Node panel)
    {
        // Must come before the tween, which is given only the end scale.
        panel.Scale = Vector2.Zero;
        TweenScale.To(panel, 1f, 0.2f).SetRealTime();
    }
}
