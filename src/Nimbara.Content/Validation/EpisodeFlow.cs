namespace Nimbara.StoryKit.Validation;

/// <summary>
/// Every way the story player can move through one episode, as a graph of shown entries. A state is the entry on
/// screen (scene and entry, 0-based) with the pending scene target, which the player keeps from the last line or
/// answer that named one until another names a new one; an advance follows the player's own rules: the line's or
/// answer's jumps, then the next entry, the next scene at a scene's end, or the pending scene. Every answer, item
/// choice and dressing-room exit is one edge, marked free or paid.
/// </summary>
internal sealed class EpisodeFlow
{
    /// <summary>Where an edge leads: a shown entry, the episode's end, or a place where play cannot go on.</summary>
    public readonly record struct Target(long State, string? Fault = null)
    {
        public static readonly Target End = new(-1);
        public bool IsEnd => State == -1;
        public bool IsFault => Fault is not null;
    }

    public readonly record struct Edge(Target To, bool Free);

    private readonly EpisodeData _episode;
    private readonly int _scenes;
    private readonly long _entriesPerScene;

    /// <summary>States seen from the start, each with its edges.</summary>
    public Dictionary<long, List<Edge>> Graph { get; } = [];

    /// <summary>False when the episode has more states than are worth walking.</summary>
    public bool Complete { get; private set; } = true;

    public const int MaxStates = 1_000_000;

    public EpisodeFlow(EpisodeData episode)
    {
        _episode = episode;
        _scenes = episode.allSceneData.Count;
        _entriesPerScene = Math.Max(1, episode.allSceneData.Count == 0 ? 1 : episode.allSceneData.Max(s => s.allIndexes.Count));
        Start = GoToScene(0, 0, 0);
        Walk();
    }

    /// <summary>Where play starts: the first entry of the first scene, no scene pending.</summary>
    public Target Start { get; }

    public (int Scene, int Entry, int Pending) Decode(long state)
    {
        var pendings = _scenes + 2;
        var pending = (int)(state % pendings);
        var cell = state / pendings;
        return ((int)(cell / _entriesPerScene), (int)(cell % _entriesPerScene), pending);
    }

    private long Encode(int scene, int entry, int pending) => ((long)scene * _entriesPerScene + entry) * (_scenes + 2) + pending;

    private void Walk()
    {
        if (Start.IsEnd || Start.IsFault) return;
        var queue = new Queue<long>();
        queue.Enqueue(Start.State);
        Graph[Start.State] = [];
        while (queue.Count > 0)
        {
            var state = queue.Dequeue();
            var edges = Graph[state];
            edges.AddRange(Advances(state));
            foreach (var e in edges)
            {
                if (e.To.IsEnd || e.To.IsFault || Graph.ContainsKey(e.To.State)) continue;
                if (Graph.Count >= MaxStates) { Complete = false; return; }
                Graph[e.To.State] = [];
                queue.Enqueue(e.To.State);
            }
        }
    }

    /// <summary>Every way on from a shown entry.</summary>
    private IEnumerable<Edge> Advances(long state)
    {
        var (s, e, pending) = Decode(state);
        var scene = _episode.allSceneData[s];
        var entry = scene.allIndexes[e];
        if (SceneData.IsDecisionEntry(entry))
        {
            if (scene.FindDecision(entry) is not { } decision)
            {
                // The player skips an entry that names nothing.
                yield return new Edge(Jump(null, null, s, e, pending), true);
                yield break;
            }
            // A decision with no answers has no way on: the reader is stuck there.
            foreach (var answer in decision.allOptions)
            {
                var free = answer.OptionCost <= 0;
                var sceneText = SceneNumber(answer.GoToSceneID);
                if (!answer.GoFOrMakeUp)
                {
                    yield return new Edge(Jump(answer.GoToDialogueID, sceneText, s, e, pending), free);
                    continue;
                }
                if (answer.limitMakeup)
                    foreach (var limit in answer.makeUpDresses.Where(l => l.goToIndex >= 0))
                        yield return new Edge(Jump(Text(limit.goToIndex), null, s, e, pending), free);
                yield return new Edge(Jump(answer.MakeUpGoToDialogueID, sceneText, s, e, pending), free);
            }
            yield break;
        }

        if (scene.FindDialogue(entry) is not { } line)
        {
            yield return new Edge(Jump(null, null, s, e, pending), true);
            yield break;
        }
        // Showing the line reads its jumps; what follows (a choice, the dressing room) may set the entry again.
        var (shownEntry, shownScene) = Parse(line.GoToDialogueID, line.GoToSceneID, s, e, (e + 1, pending));
        yield return new Edge(MoveNext(shownEntry, shownScene, s), true);
        if (EntryKinds.Of(line) == EntryKind.ItemChoice)
            foreach (var choice in line.itemChoices.Where(c => c.gotoDialogue > 0))
            {
                var (d, p) = Parse(Text(choice.gotoDialogue), null, s, e, (shownEntry, shownScene));
                yield return new Edge(MoveNext(d, p, s), choice.cost <= 0);
            }
        if (line.GoFOrMakeUp && line.limitMakeup)
            foreach (var limit in line.makeUpDresses.Where(l => l.goToIndex >= 0))
            {
                var (d, p) = Parse(Text(limit.goToIndex), null, s, e, (shownEntry, shownScene));
                yield return new Edge(MoveNext(d, p, s), true);
            }
    }

    private Target Jump(string? gotoEntry, string? gotoScene, int s, int e, int pending)
    {
        var (d, p) = Parse(gotoEntry, gotoScene, s, e, (e + 1, pending));
        return MoveNext(d, p, s);
    }

    /// <summary>The player's reading of a jump: the entry shown next (0-based) and the pending scene (1-based, 0 none).</summary>
    private (int Entry, int Pending) Parse(string? gotoEntry, string? gotoScene, int s, int e, (int Entry, int Pending) before)
    {
        var d = ContentJson.ParseOr(gotoEntry) - 1;
        var entryJump = d >= 0;
        var entry = entryJump ? d : before.Entry;
        var pending = before.Pending;
        bool sameScene;
        if (string.IsNullOrEmpty(gotoScene)) sameScene = true;
        else
        {
            pending = ContentJson.ParseOr(gotoScene);
            sameScene = pending == s + 1 || pending <= 0;
        }
        if (!sameScene) { if (d <= 0) entry = 0; }
        else if (!entryJump) entry = e + 1;
        return (entry, NormalPending(pending));
    }

    /// <summary>Every pending scene past the last one leads to the episode's end alike.</summary>
    private int NormalPending(int pending) => pending <= 0 ? 0 : Math.Min(pending, _scenes + 1);

    private Target MoveNext(int entry, int pending, int s)
    {
        if (pending == s + 1 || pending <= 0)
            return entry < _episode.allSceneData[s].allIndexes.Count ? Shown(s, entry, pending) : GoToScene(s + 1, 0, pending);
        return GoToScene(pending - 1, entry, pending);
    }

    private Target GoToScene(int scene, int entry, int pending)
    {
        if (scene >= _scenes) return Target.End;
        var count = _episode.allSceneData[scene].allIndexes.Count;
        entry = Math.Max(0, entry);
        if (count == 0) return new Target(Encode(scene, 0, pending), $"scene {scene + 1} has no entries to show");
        if (entry >= count) return new Target(Encode(scene, 0, pending), $"scene {scene + 1} has no entry {entry + 1}");
        return Shown(scene, entry, pending);
    }

    private Target Shown(int scene, int entry, int pending) => new(Encode(scene, entry, pending));

    /// <summary>An answer's scene (written from 0) as the player takes it: from 1, a text that is not a number is scene 0.</summary>
    private static string SceneNumber(string goToSceneID) => Text(ContentJson.ParseOr(goToSceneID) + 1);

    private static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
