using System.Collections;
using System.Numerics;
using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// The decision panel: the question on a panel that grows from nothing, and one answer button per option created
/// 0.2 seconds apart under it. Once the answers are out the panel settles so the lowest answer ends where the text
/// panels end: up when the answers would run off the screen, down when they would leave the figure's feet in view.
/// </summary>
public sealed class DecisionPanel : DialoguePanel
{
    public const float OptionSpacing = 165f;
    /// <summary>
    /// How far above the canvas bottom the lowest answer ends: where the text panels end, below the line the
    /// characters stand on, so their feet go behind the answers as they do behind the text panels.
    /// </summary>
    public const float AnswersBottom = 150f;
    private float _restY;
    private StoryAnimation? _lift;

    /// <summary>Where the answer buttons go (below the question).</summary>
    public Node containerTr = null!;
    /// <summary>Makes one answer button under the container (the option template).</summary>
    public Func<Node, DecisionOption> optionPrefab = null!;
    public bool adjustSize { get; set; }
    public DMQsData? _decisionData { get; private set; }
    public string quiz { get; private set; } = "";
    public bool isCreatingOptions { get; private set; }
    public List<DecisionOption> allOptions { get; } = [];
    /// <summary>Distance from the panel's resting place to the top of the canvas.</summary>
    public float myPos { get; private set; } = 1120f;
    public Node canvasRT = null!;
    /// <summary>The story player the answers act on (the current one when not set).</summary>
    public StoryPlayer? player;

    protected override void OnFirstActive()
    {
        // The decision panel opens from height 0: its own start leaves the laid-out height unread.
        canvasRT ??= Node.Parent ?? Node;
        _restY = Node.AnchoredPosition.Y;
        myPos = -_restY;
    }

    /// <summary>The vertical position relative to the panel's resting place (0 at rest, positive when lifted).</summary>
    public float Lift
    {
        get => Node.AnchoredPosition.Y - _restY;
        set => Node.AnchoredPosition = Node.AnchoredPosition with { Y = _restY + value };
    }

    public void ShowDecision(DMQsData decisionData, string charName, Action? onDone)
    {
        if (isCreatingOptions) return;
        isCreatingOptions = true;
        _decisionData = decisionData;
        quiz = decisionData.GetQuestion();
        foreach (var child in containerTr.Children.ToArray()) child.Destroy();
        allOptions.Clear();
        _lift?.Kill();
        Lift = 0;
        Show(quiz, charName, () =>
        {
            StartRoutine(CreateOptions(decisionData, onDone));
            if (adjustSize)
            {
                var count = decisionData.allOptions.Count;
                SetHeight(count * OptionSpacing + topBottomPadding);
                containerTr.SetSize(new Vector2(containerTr.Size.X, count * OptionSpacing));
            }
        });
    }

    private IEnumerator CreateOptions(DMQsData decision, Action? onDone)
    {
        for (var i = 0; i < decision.allOptions.Count; i++)
        {
            var option = optionPrefab(containerTr);
            option.Setup(decision.allOptions[i], quiz, decision.ID, this, i);
            allOptions.Add(option);
            yield return new WaitForSeconds(0.2f);
        }
        isCreatingOptions = false;
        onDone?.Invoke();
        foreach (var o in allOptions) o.IsReady = true;
        if (!decision.IsPhoneDialogue) SettleAnswers();
    }

    private void SettleAnswers()
    {
        if (allOptions.Count == 0) return;
        // Worked out from the layout rather than the drawn rectangles: the last answer is still growing into place.
        var last = allOptions[^1].Node;
        var lowestFromTop = -Node.AnchoredPosition.Y + Node.Size.Y - containerTr.AnchoredPosition.Y
            - last.AnchoredPosition.Y + last.Size.Y;
        var room = canvasRT.Size.Y - AnswersBottom - lowestFromTop;
        if (MathF.Abs(room) > 1f) _lift = StoryAnimation.To(this, () => Lift, v => Lift = v, Lift - room, 0.3f);
    }

    protected override void Update()
    {
        // Answer buttons stand one under the other from the top of the container, each as tall as its text needs.
        var y = 0f;
        foreach (var o in allOptions)
        {
            if (o.IsDestroyed) continue;
            o.Node.AnchoredPosition = new Vector2(0, -y);
            y += o.Node.Size.Y + (OptionSpacing - 160f);
        }
    }

    public override void Hide(Action? onDone)
    {
        base.Hide(onDone);
        isCreatingOptions = false;
        foreach (var o in allOptions) o.IsReady = false;
    }

    public void DisableAllOptions(int except)
    {
        for (var i = 0; i < allOptions.Count; i++) if (i != except) allOptions[i].IsReady = false;
    }

    public void EnableAllOptions()
    {
        foreach (var o in allOptions) o.IsReady = true;
    }
}
