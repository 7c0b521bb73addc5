using System.Numerics;
using Nimbara.Engine.Input;
using Nimbara.Engine.Shortcuts;

namespace Nimbara.Engine.UI;

/// <summary>
/// A drop-down list: shows the chosen option in <see cref="CaptionText"/>; a tap opens the options below it (above
/// when there is no room) over a full-screen blocker, and a tap on an option chooses it; a tap elsewhere or Escape
/// closes it.
/// Long lists scroll. The list is built from plain nodes ("Dropdown List/Viewport/Content/Item 3/Label").
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    void ISubmitHandler.Submit()
    {
        if (!IsInteractable) return;
        if (IsExpanded) Hide(); else Show();
    }

    private readonly List<string> _options = [];
    private int _value;
    private Node? _blocker, _list;

    public Text? CaptionText { get; set; }
    public UIEvent<int> OnValueChanged { get; } = new();

    public float ItemHeight { get; set; } = 90;
    public float MaxListHeight { get; set; } = 600;
    public float ItemFontSize { get; set; } = 40;
    public Color ListColor { get; set; } = Color.White;
    public Color ItemColor { get; set; } = Color.White;
    public Color SelectedItemColor { get; set; } = new(0.85f, 0.9f, 1f);
    public Color ItemTextColor { get; set; } = Color.Black;
    /// <summary>Adds to each option's row as the list opens (a flag beside a language, say): the row and its index.</summary>
    public Action<Node, int>? ItemDecorator { get; set; }

    public IReadOnlyList<string> Options => _options;
    public bool IsExpanded => _list is { IsDestroyed: false };

    public void SetOptions(IEnumerable<string> options)
    {
        _options.Clear();
        _options.AddRange(options);
        _value = Math.Clamp(_value, 0, Math.Max(0, _options.Count - 1));
        ShowCaption();
    }

    public void AddOptions(IEnumerable<string> options) { _options.AddRange(options); ShowCaption(); }

    public void ClearOptions() { _options.Clear(); _value = 0; ShowCaption(); }

    /// <summary>The index of the chosen option; setting it from code raises <see cref="OnValueChanged"/> when it changes.</summary>
    public int Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, 0, Math.Max(0, _options.Count - 1));
            if (v == _value) { ShowCaption(); return; }
            _value = v;
            ShowCaption();
            OnValueChanged.Invoke(v);
        }
    }

    public void SetValueWithoutNotify(int value)
    {
        _value = Math.Clamp(value, 0, Math.Max(0, _options.Count - 1));
        ShowCaption();
    }

    private void ShowCaption()
    {
        if (CaptionText is not null) CaptionText.Content = _value < _options.Count ? _options[_value] : "";
    }

    protected internal override void Awake()
    {
        base.Awake();
        ShowCaption();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    protected internal override void OnDestroy() => Hide();

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options.</summary>
    public void Show()
    {
        if (IsExpanded || _options.Count == 0) return;
        var root = Node;
        while (root.Parent is not null) root = root.Parent;

        _blocker = root.CreateChild("Blocker");
        _blocker.Stretch();
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);
        _blocker.AddComponent(new Closer(this));

        var height = MathF.Min(MaxListHeight, _options.Count * ItemHeight);
        var me = Node.WorldRect;
        var rootRect = root.WorldRect;
        // Below the control if it fits, otherwise above it.
        var top = me.YMin - height >= rootRect.YMin ? me.YMin : me.YMax + height;
        _list = root.CreateChild("Dropdown List");
        _list.SetAnchor(Vector2.Zero);
        _list.Pivot = new Vector2(0, 1);
        var local = root.WorldToLocal(new Vector2(me.XMin, top)) - root.Rect.Min;
        _list.AnchoredPosition = local;
        _list.SizeDelta = new Vector2(me.Width, height);
        _list.AddComponent<Image>().Color = ListColor;
        _list.AddComponent<RectMask>();

        var content = _list.CreateChild("Content");
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = Vector2.One; content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = new Vector2(0, _options.Count * ItemHeight);
        var scroll = _list.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.MovementType = MovementType.Clamped;

        for (var i = 0; i < _options.Count; i++)
        {
            var item = content.CreateChild($"Item {i}");
            item.AnchorMin = new Vector2(0, 1); item.AnchorMax = Vector2.One; item.Pivot = new Vector2(0.5f, 1);
            item.AnchoredPosition = new Vector2(0, -i * ItemHeight);
            item.SizeDelta = new Vector2(0, ItemHeight);
            item.AddComponent<Image>().Color = i == _value ? SelectedItemColor : ItemColor;
            var index = i;
            item.AddComponent<Button>().OnClick.AddListener(() => Choose(index));
            var label = item.CreateChild("Label");
            label.Stretch(left: 20, right: 20);
            var t = label.AddComponent<Text>();
            t.Content = _options[i]; t.FontSize = ItemFontSize; t.Color = ItemTextColor;
            t.Alignment = TextAnchor.MiddleLeft; t.Wrapping = false;
            if (ItemDecorator is { } decorate)
            {
                label.Stretch(left: 120, right: 20);
                decorate(item, i);
            }
        }
        // Show the chosen option when the list scrolls.
        if (_options.Count * ItemHeight > height)
            content.AnchoredPosition = new Vector2(0, MathF.Min(_value * ItemHeight, _options.Count * ItemHeight - height));
    }

    public void Hide()
    {
        _list?.Destroy();
        _blocker?.Destroy();
        _list = _blocker = null;
    }

    /// <summary>Lets Escape close the open list, as a tap beside it does.</summary>
    private sealed class Closer(Dropdown owner) : Component, ICloseTarget
    {
        public bool CanClose => owner.IsExpanded;
        public void Close() => owner.Hide();
    }

    private void Choose(int index)
    {
        Hide();
        Value = index;
    }
}
