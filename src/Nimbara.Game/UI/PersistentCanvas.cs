using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// The layer that outlives scene changes and makes the game's shared panels on itself: the loyalty and chapter-target
/// panels, the contact popup and the story-finish popup. Each is made from its template; a panel whose part is not
/// built yet has no template, and asking for it is logged and, where the caller waits, answered at once.
/// </summary>
public sealed class PersistentCanvas : GenericSingletonClass<PersistentCanvas>
{
    /// <summary>Draw order: over the screens, under the spinner and the message boxes.</summary>
    public const int LayerSortOrder = 100;

#pragma warning disable IDE1006 // the game's documented member names
    /// <summary>Each template makes its panel under the layer and opens it; the story-finish one calls back when closed.</summary>
    public Action<Node>? loyaltyPanelPrefab;
    public Action<Node>? bookLoverPanelPrefab;
    public Action<Node>? contactPopupPrefab = ContactPopup.Build;
    public Action<Node, Action>? storyFinishPopupPrefab;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed) return;
        Node.SortOrder = LayerSortOrder;
        Node.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        Node.Stretch();
    }

    /// <summary>The settings screen: the layer's first direct child whose name holds "Setting".</summary>
    public Node? SettingsScreen => Node.Children.FirstOrDefault(c => c.Name.Contains("Setting", StringComparison.Ordinal));

    public void ShowLoyaltyPanel() => Make("LoyaltyPanel", loyaltyPanelPrefab);

    public void ShowBookLoverPanel() => Make("BookLoverPanel", bookLoverPanelPrefab);

    /// <summary>The contact popup goes just below the topmost panel of the layer, so a panel already on top stays on top.</summary>
    public void ShowContactPopup()
    {
        var top = Node.Children.Count > 0 ? Node.Children[^1] : null;
        if (Make("ContactPopup", contactPopupPrefab) is { } popup && top is not null) popup.SetSiblingIndex(top.SiblingIndex);
    }

    /// <summary>The story-finish popup; <paramref name="OnClose"/> when the player closes it, and the popup goes.</summary>
    public void ShowStoryFinishPopup(Action? OnClose)
    {
        if (storyFinishPopupPrefab is null)
        {
            EngineLog.Debug("There is no story-finish popup to show.");
            OnClose?.Invoke();
            return;
        }
        var node = Node.CreateChild("StoryFinishPopup");
        node.Stretch();
        storyFinishPopupPrefab(node, () =>
        {
            OnClose?.Invoke();
            node.Destroy();
        });
    }

    private Node? Make(string name, Action<Node>? template)
    {
        if (template is null)
        {
            EngineLog.Debug($"There is no {name} to show.");
            return null;
        }
        var node = Node.CreateChild(name);
        node.Stretch();
        template(node);
        return node;
    }
}
