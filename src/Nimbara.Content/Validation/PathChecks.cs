namespace Nimbara.StoryKit.Validation;

/// <summary>
/// Whether a reader can get through an episode: from its start some path reaches its end, with any answers and with
/// free answers only; no path runs into a place where play cannot go on or a loop it cannot leave; and what no path
/// ever shows (warnings).
/// </summary>
internal sealed class PathChecks(EpisodeData episode, string document, List<Finding> findings)
{
    private const int ListedEntries = 8;

    private void Add(string path, string message, bool warning = false) =>
        findings.Add(new Finding(document, path, message) { Warning = warning, StopsPlay = !warning });

    public void Check()
    {
        if (episode.allSceneData.Count == 0) return; // reported as an episode without scenes
        var flow = new EpisodeFlow(episode);
        if (flow.Start.IsFault)
        {
            Add("$.allSceneData[0].allIndexes", "play cannot start: " + flow.Start.Fault);
            return;
        }
        if (!flow.Complete)
        {
            Add("$.allSceneData", $"the episode's paths are too many to follow (over {EpisodeFlow.MaxStates} states); they were not checked", warning: true);
            return;
        }

        var toEndAny = Reaching(flow, freeOnly: false);
        if (!toEndAny.Contains(flow.Start.State))
            Add("$.allSceneData", "no path from the episode's start reaches its end: the reader can never finish it");
        else if (!Reaching(flow, freeOnly: true).Contains(flow.Start.State))
            Add("$.allSceneData", "without paying gems no path from the episode's start reaches its end");

        ReportFaults(flow);
        ReportTraps(flow, toEndAny);
        ReportUnreached(flow);
    }

    /// <summary>The states from which the episode's end can be reached.</summary>
    private static HashSet<long> Reaching(EpisodeFlow flow, bool freeOnly)
    {
        var back = new Dictionary<long, List<long>>();
        var queue = new Queue<long>();
        var reach = new HashSet<long>();
        foreach (var (state, edges) in flow.Graph)
            foreach (var edge in edges)
            {
                if (freeOnly && !edge.Free) continue;
                if (edge.To.IsEnd) { if (reach.Add(state)) queue.Enqueue(state); }
                else if (!edge.To.IsFault)
                {
                    if (!back.TryGetValue(edge.To.State, out var from)) back[edge.To.State] = from = [];
                    from.Add(state);
                }
            }
        while (queue.Count > 0)
            if (back.TryGetValue(queue.Dequeue(), out var from))
                foreach (var f in from)
                    if (reach.Add(f)) queue.Enqueue(f);
        return reach;
    }

    /// <summary>Each place where play stops (a scene without entries, an entry that is not there), once, at the entry leading there.</summary>
    private void ReportFaults(EpisodeFlow flow)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (state, edges) in flow.Graph.OrderBy(g => g.Key))
            foreach (var edge in edges.Where(e => e.To.IsFault))
                if (seen.Add(edge.To.Fault!))
                {
                    var (s, e, _) = flow.Decode(state);
                    Add(EntryPath(s, e), $"after {Describe(s, e)} play cannot go on: {edge.To.Fault}");
                }
    }

    /// <summary>
    /// The places a reader can get into and never leave towards the end: a decision without answers, or a loop of
    /// entries. Each is reported once with the entries that form it.
    /// </summary>
    private void ReportTraps(EpisodeFlow flow, HashSet<long> toEnd)
    {
        var trapped = flow.Graph.Keys.Where(s => !toEnd.Contains(s)).ToHashSet();
        if (trapped.Count == 0) return;
        foreach (var component in BottomComponents(flow, trapped))
        {
            var cells = component.Select(flow.Decode).Select(c => (c.Scene, c.Entry)).Distinct().OrderBy(c => c).ToList();
            var (s0, e0) = cells[0];
            if (component.All(s => flow.Graph[s].Count == 0))
            {
                Add(EntryPath(s0, e0), $"the reader is stuck at {Describe(s0, e0)}: it offers no way on");
                continue;
            }
            // Play stops there with a fault, reported where it happens.
            if (component.All(s => flow.Graph[s].All(e => e.To.IsFault))) continue;
            var listed = string.Join(" → ", cells.Take(ListedEntries).Select(c => Describe(c.Scene, c.Entry)));
            if (cells.Count > ListedEntries) listed += $" … ({cells.Count} entries)";
            Add(EntryPath(s0, e0), "a loop that cannot be left: " + listed);
        }
    }

    /// <summary>The strongly connected parts of the trapped states that no edge leaves (the traps proper, not the ways into them).</summary>
    private static List<List<long>> BottomComponents(EpisodeFlow flow, HashSet<long> trapped)
    {
        var index = new Dictionary<long, int>();
        var low = new Dictionary<long, int>();
        var onStack = new HashSet<long>();
        var stack = new Stack<long>();
        var components = new List<List<long>>();
        var counter = 0;
        IEnumerable<long> Next(long s) => flow.Graph[s].Where(e => !e.To.IsEnd && !e.To.IsFault && trapped.Contains(e.To.State)).Select(e => e.To.State);

        foreach (var root in trapped.Order())
        {
            if (index.ContainsKey(root)) continue;
            // Tarjan's algorithm, with an explicit stack of (state, its successors) so long loops do not overflow.
            var work = new Stack<(long State, IEnumerator<long> Successors)>();
            index[root] = low[root] = counter++;
            stack.Push(root); onStack.Add(root);
            work.Push((root, Next(root).GetEnumerator()));
            while (work.Count > 0)
            {
                var (v, successors) = work.Peek();
                if (successors.MoveNext())
                {
                    var w = successors.Current;
                    if (!index.ContainsKey(w))
                    {
                        index[w] = low[w] = counter++;
                        stack.Push(w); onStack.Add(w);
                        work.Push((w, Next(w).GetEnumerator()));
                    }
                    else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
                    continue;
                }
                work.Pop();
                if (work.Count > 0) low[work.Peek().State] = Math.Min(low[work.Peek().State], low[v]);
                if (low[v] != index[v]) continue;
                var component = new List<long>();
                long x;
                do { x = stack.Pop(); onStack.Remove(x); component.Add(x); } while (x != v);
                components.Add(component);
            }
        }
        // A component is a trap proper when none of its states leads to another trapped component.
        var owner = new Dictionary<long, int>();
        for (var c = 0; c < components.Count; c++) foreach (var s in components[c]) owner[s] = c;
        return components.Where((component, c) => component.All(s => Next(s).All(n => owner[n] == c))).ToList();
    }

    /// <summary>Scenes and entries that no path shows, and lines that no entry names.</summary>
    private void ReportUnreached(EpisodeFlow flow)
    {
        var shown = flow.Graph.Keys.Select(flow.Decode).Select(c => (c.Scene, c.Entry)).ToHashSet();
        var scenesShown = shown.Select(c => c.Scene).ToHashSet();
        for (var s = 0; s < episode.allSceneData.Count; s++)
        {
            var scene = episode.allSceneData[s];
            if (!scenesShown.Contains(s))
            {
                if (scene.allIndexes.Count > 0) Add($"$.allSceneData[{s}]", $"no path reaches scene {s + 1}", warning: true);
                continue;
            }
            for (var e = 0; e < scene.allIndexes.Count; e++)
                if (!shown.Contains((s, e))) Add(EntryPath(s, e), $"no path reaches {Describe(s, e)}", warning: true);
            var named = scene.allIndexes.ToHashSet(StringComparer.Ordinal);
            for (var j = 0; j < scene.allDialogueData.Count; j++)
                if (!named.Contains(scene.allDialogueData[j].ID))
                    Add($"$.allSceneData[{s}].allDialogueData[{j}]", $"the line \"{scene.allDialogueData[j].ID}\" is in no entry of the scene, so it is never shown", warning: true);
        }
    }

    private static string EntryPath(int s, int e) => $"$.allSceneData[{s}].allIndexes[{e}]";

    private string Describe(int s, int e) => $"scene {s + 1} entry {e + 1} \"{episode.allSceneData[s].allIndexes[e]}\"";
}
