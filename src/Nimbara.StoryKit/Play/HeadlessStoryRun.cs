using Nimbara.Engine;
using Nimbara.Engine.Hosting;
using Nimbara.Engine.Platform;
using Nimbara.Platform;
using Nimbara.StoryKit.Validation;

namespace Nimbara.StoryKit.Play;

/// <summary>How a headless run ended.</summary>
public enum RunEnd { StoryEnded, LimitReached, Stalled }

/// <summary>
/// Plays a story with the game's own story player in the headless host: taps "next" whenever a line has appeared,
/// answers decisions and item choices from a list (then with the first free answer), and reports every entry shown.
/// </summary>
public sealed class HeadlessStoryRun
{
    /// <summary>Simulated seconds without a new entry after which the run counts as stalled.</summary>
    private const double StallSeconds = 120;

    private readonly PlayOptions _options;
    private readonly Queue<int> _answers;
    private readonly List<ShownEntry> _shown = [];
    private bool _ended;

    public HeadlessStoryRun(PlayOptions options)
    {
        _options = options;
        _answers = new Queue<int>(options.Answers);
    }

    public IReadOnlyList<ShownEntry> Shown => _shown;
    public string? Error { get; private set; }
    public event Action<ShownEntry>? EntryShown;

    /// <summary>Plays until the story ends, the limit is reached, or nothing moves; null with <see cref="Error"/> when it cannot start.</summary>
    public RunEnd? Run()
    {
        var uploadsPath = AuthorPreview.UploadsFolder(_options.ContentRoot);
        if (!Directory.Exists(uploadsPath))
        {
            Error = $"The content folder \"{_options.ContentRoot}\" does not exist.";
            return null;
        }
        // A story that would stop, stick or go round for ever is refused up front, with the validator's words.
        var traps = StoryValidator.Validate(uploadsPath, [_options.StoryId]).Findings.Where(f => f.Unreadable || f.StopsPlay).ToList();
        if (traps.Count > 0)
        {
            Error = "the story cannot be played through:" + string.Concat(traps.Select(t => Environment.NewLine + "  " + t));
            return null;
        }
        var uploads = new DiskFileStore(uploadsPath);
        EngineRuntime? runtime = null;
        var platform = ToolPlatform.Create(uploads, new SizeOnlyPictures(), () => runtime!);
        var host = new HeadlessHost(platform) { FrameSeconds = 1f / 30f };
        runtime = host.Runtime;
        GameServices.Services = platform;
        PlayerData.Init();
        if (_options.Language is { } language) PlayerData.Language = language;
        PlayerData.Gems = _options.Gems;
        ContentContext.PlayerLanguage = () => PlayerData.Language;
        ContentContext.PaidOptions = () => PlayerData.PaidOptions;

        AuthorPreviewSession? session = null;
        var options = new AuthorPreviewOptions { Services = new ToolServices(() => _ended = true), PlayerName = _options.Name, ItemChooser = ChooseItem };
        // The run listens from the moment the story screen is built: a story with nothing to download starts at once,
        // and its first entry (the opening dressing room of a new story) must be in the transcript too.
        if (!AuthorPreview.Register(runtime, uploads, _options.StoryId, options, out var error, s =>
            {
                session = s;
                s.Player.EntryShown += e =>
                {
                    _shown.Add(e);
                    EntryShown?.Invoke(e);
                    if (e.Kind == "storyEnd") _ended = true;
                };
            }))
        {
            Error = error;
            return null;
        }
        runtime.LoadScene(StoryScreen.SceneName);
        if (session is null)
        {
            Error = "The story screen could not be built.";
            return null;
        }
        var player = session.Player;

        var lastProgress = runtime.Clock.Time;
        var lastCount = 0;
        while (!_ended)
        {
            if (_shown.Count >= _options.Limit) return RunEnd.LimitReached;
            if (_shown.Count != lastCount) { lastCount = _shown.Count; lastProgress = runtime.Clock.Time; }
            if (runtime.Clock.Time - lastProgress > StallSeconds)
            {
                Error = $"Play stopped moving after {_shown.Count} entries (episode {player.storyProgress.episodeNum}, " +
                    $"scene {player.storyProgress.sceneNum}, entry {player.storyProgress.dialogueNum}).";
                return RunEnd.Stalled;
            }
            // The script chose to pay: its purchase is confirmed as a player would confirm it.
            if (PurchaseConfirmation.Shown is { } question) question.PressButton1();
            else if (ReadyDecisionPanel(player) is { } panel) Answer(host, player, panel);
            else if (player.canMoveNext && !player.isDecision && !host.Tap("NextButton")) host.RunFrames(1);
            else host.RunFrames(1);
        }
        return _shown.Count > _options.Limit ? RunEnd.LimitReached : RunEnd.StoryEnded;
    }

    /// <summary>
    /// The panel of the decision on screen once all its answers can be pressed: a decision is asked on the phone or on
    /// the story screen. Null while no decision waits.
    /// </summary>
    public static DecisionPanel? ReadyDecisionPanel(StoryPlayer player) =>
        !player.isDecision ? null
        : new[] { (player.phoneLayout as PhoneLayout)?.OpenDecisionPanel, player.dialogueController.decisionPanel }
            .FirstOrDefault(p => p is { IsVisible: true, allOptions.Count: > 0 } && p.allOptions.All(o => o.IsReady));

    /// <summary>
    /// The answer to take: the next one of the list when it can be paid, otherwise the first free answer after it
    /// (from the first answer when the list is used up), otherwise the first one that can be paid.
    /// </summary>
    private int NextAnswer(IReadOnlyList<int> costs, Func<int, bool> affordable)
    {
        var n = costs.Count;
        var wanted = _answers.Count > 0 ? _answers.Dequeue() : -1;
        if (wanted >= 0 && wanted < n && affordable(wanted)) return wanted;
        var start = wanted >= 0 && wanted < n ? wanted + 1 : 0;
        for (var k = 0; k < n; k++) if (costs[(start + k) % n] <= 0) return (start + k) % n;
        for (var k = 0; k < n; k++) if (affordable((start + k) % n)) return (start + k) % n;
        return start % n;
    }

    private void Answer(HeadlessHost host, StoryPlayer player, DecisionPanel panel)
    {
        var options = panel.allOptions;
        var i = NextAnswer(options.Select(o => o.HasPurchased ? 0 : o._optionData.OptionCost).ToList(),
            k => options[k].HasPurchased || options[k]._optionData.OptionCost <= PlayerData.Gems);
        var option = options[i];
        if (!host.Tap(option.Node)) option.OnPressed();
    }

    private int ChooseItem(IReadOnlyList<DialogueData.ItemChoice> choices) =>
        NextAnswer(choices.Select(c => Bought(c) ? 0 : c.cost).ToList(), k => Bought(choices[k]) || choices[k].cost <= PlayerData.Gems);

    private bool Bought(DialogueData.ItemChoice choice) => ItemPurchases.HasBought(_options.StoryId, choice.id);

    /// <summary>Nothing outside the story: no backend, the story counts as still being published, home ends the run.</summary>
    private sealed class ToolServices(Action onHome) : StoryScreenServices
    {
        public override void LoadHome(EngineRuntime runtime) => onHome();
    }
}
