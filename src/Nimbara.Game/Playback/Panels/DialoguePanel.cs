using System.Collections;
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// A story text panel (narration, speech, thought, notice): a text, an optional name plate, and the grow-in and
/// shrink-out animation. The panel grows to fit its text and never below the height it was laid out with.
/// </summary>
public class DialoguePanel : Component
{
    private readonly List<StoryAnimation> _showing = [];
    private readonly List<StoryAnimation> _hiding = [];
    private Routine? _showWait;

    public CanvasGroup panelCg { get; private set; } = null!;
    public Node panelRt => Node;
    public IPanelText dialogueTxt { get; set; } = new PlainPanelText();
    /// <summary>The name plate; null on panels that show no name.</summary>
    public IPanelText? characterNameTxt { get; set; }

    public float topBottomPadding { get; set; } = 100f;
    public float animationSpeed { get; set; } = 0.3f;
    public Vector2 smallScale { get; set; } = new(0.85f, 0.85f);
    public float originalHeight { get; protected set; }

    /// <summary>True from <see cref="Show"/> until the hide animation has finished.</summary>
    public bool IsVisible { get; private set; }

    public Node PanelRT => Node;

    /// <summary>The text on the panel now.</summary>
    public string ShownText => dialogueTxt.Content;
    /// <summary>The name on the plate now (empty without a plate).</summary>
    public string ShownName => characterNameTxt?.Content ?? "";

    protected override void Awake()
    {
        panelCg = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        OnFirstActive();
    }

    /// <summary>The first time the panel is active: remembers its laid-out height.</summary>
    protected virtual void OnFirstActive() => originalHeight = Node.Size.Y;

    public virtual void Show(string dialogue, string? characterName, Action? onDone)
    {
        Kill(_hiding);
        Kill(_showing);
        if (_showWait is not null) { StopRoutine(_showWait); _showWait = null; }
        if (!IsVisible)
        {
            Node.SetActive(true);
            panelCg.Alpha = 0f;
            Node.Scale = new Vector2(0.8f, 0.8f);
            SetHeight(originalHeight);
        }
        dialogueTxt.Content = dialogue;
        IsVisible = true;
        if (characterNameTxt is not null) characterNameTxt.Content = characterName ?? "";
        _showWait = StartRoutine(GrowNextFrame(onDone));
    }

    private IEnumerator GrowNextFrame(Action? onDone)
    {
        // The text lays out during the frame; its height is known on the next one.
        yield return null;
        _showWait = null;
        var target = MathF.Max(dialogueTxt.PreferredHeight + topBottomPadding, originalHeight);
        _showing.Add(StoryAnimation.To(this, () => panelCg.Alpha, a => panelCg.Alpha = a, 1f, animationSpeed));
        _showing.Add(StoryAnimation.To(this, () => Node.Scale, s => Node.Scale = s, Vector2.One, animationSpeed));
        _showing.Add(StoryAnimation.To(this, () => Node.Size.Y, SetHeight, target, animationSpeed, () =>
        {
            _showing.Clear();
            onDone?.Invoke();
        }));
    }

    public virtual void Hide(Action? onDone)
    {
        if (!Node.ActiveInHierarchy)
        {
            // Nothing on screen to animate (a panel switched off, or under a screen that is): hidden at once.
            IsVisible = false;
            Node.SetActive(false);
            onDone?.Invoke();
            return;
        }
        // A hide replaces a show still running; the show's completion never comes.
        Kill(_showing);
        Kill(_hiding);
        if (_showWait is not null) { StopRoutine(_showWait); _showWait = null; }
        _hiding.Add(StoryAnimation.To(this, () => panelCg.Alpha, a => panelCg.Alpha = a, 0f, animationSpeed));
        _hiding.Add(StoryAnimation.To(this, () => Node.Scale, s => Node.Scale = s, smallScale, animationSpeed));
        _hiding.Add(StoryAnimation.To(this, () => Node.Size.Y, SetHeight, originalHeight, animationSpeed, () =>
        {
            _hiding.Clear();
            IsVisible = false;
            Node.SetActive(false);
            onDone?.Invoke();
        }));
    }

    /// <summary>Stops the opacity and size animations; with the flag, each jumps to its end and completes.</summary>
    public void ForceCompleteAnimations(bool triggerCompleteAction)
    {
        foreach (var list in new[] { _showing, _hiding })
            foreach (var a in list.ToArray())
                if (triggerCompleteAction) a.Complete(); else a.Kill();
    }

    /// <summary>Replaces the old name in the shown text; with <paramref name="alsoInTitle"/>, the plate shows the new one.</summary>
    public void UpdateName(string oldName, string newName, bool alsoInTitle)
    {
        dialogueTxt.Content = NameReplacement.ApplyExact(dialogueTxt.Content, oldName, newName);
        if (alsoInTitle && characterNameTxt is not null) characterNameTxt.Content = newName;
    }

    protected void SetHeight(float h) => Node.SetSize(new Vector2(Node.Size.X, h));

    private static void Kill(List<StoryAnimation> list)
    {
        foreach (var a in list.ToArray()) a.Kill();
        list.Clear();
    }
}
