using System.Collections;
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The introduction's category question: the question in a story panel and one answer button per category, added
/// one after another, each growing in. A second request while answers are still being added is ignored.
/// </summary>
public sealed class OBDecisionPanel : DialoguePanel
{
    public const float OptionDelay = 0.2f;
    public const float OptionHeight = 130f;
    public const float OptionGap = 30f;

#pragma warning disable IDE1006 // the game's documented member names
    public Node container = null!;
    public Func<Node, OBDecisionOption> optionTemplate = null!;
    public List<CategoryData> _catOptions = [];
    public bool isCreatingOptions;
    public List<OBDecisionOption> allOptions = [];
#pragma warning restore IDE1006

    public void ShowOptions(string question, List<CategoryData> options, Action<CategoryData> onPicked)
    {
        if (isCreatingOptions) return;
        isCreatingOptions = true;
        foreach (var old in allOptions) old.Node.Destroy();
        allOptions.Clear();
        _catOptions = options;
        Node.AnchoredPosition = new Vector2(Node.AnchoredPosition.X, 0);
        Show(question, "", () => StartRoutine(AddOptions(onPicked)));
    }

    private IEnumerator AddOptions(Action<CategoryData> onPicked)
    {
        var picked = false;
        for (var i = 0; i < _catOptions.Count; i++)
        {
            var option = _catOptions[i];
            var button = optionTemplate(container);
            button.Node.AnchoredPosition = new Vector2(0, -(OptionHeight + OptionGap) * i - OptionHeight / 2);
            button.label.Content = option.cat;
            button.OnClick = () =>
            {
                if (picked) return;
                picked = true;
                onPicked(option);
            };
            allOptions.Add(button);
            button.Node.Scale = new Vector2(0.85f);
            TweenScale.To(button.Node, 1f, 0.3f);
            yield return new WaitForSeconds(OptionDelay);
        }
        isCreatingOptions = false;
    }
}

/// <summary>One answer of the category question: a button with its label.</summary>
public sealed class OBDecisionOption : Component
{
#pragma warning disable IDE1006 // the game's documented member names
    public Text label = null!;
#pragma warning restore IDE1006
    public Action? OnClick { get; set; }

    public void Press() => OnClick?.Invoke();
}
