using System.Numerics;
using Nimbara.Engine;

namespace Nimbara;

/// <summary>
/// Where the chapter-end screens live: one root of the screen that is open (they go with it), over the story and
/// under the currency screen, the flights and the message boxes. Each screen is made the first time it is asked for.
/// </summary>
internal static class ChapterEndLayer
{
    public const int SortOrder = 60;

    public static T Get<T>(string name, Func<Node, RewardArt, T> build) where T : Component
    {
        var runtime = EngineRuntime.Current ?? throw new InvalidOperationException("The chapter-end screens need a running engine.");
        var scene = runtime.ActiveScene ?? runtime.PersistentScene;
        foreach (var root in scene.Roots)
            if (root.Name == name && !root.IsDestroyed && root.GetComponent<T>() is { IsDestroyed: false } found) return found;
        var node = scene.CreateRoot(name);
        node.SortOrder = SortOrder;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.Stretch();
        return build(node, RewardArt.For(runtime));
    }
}
