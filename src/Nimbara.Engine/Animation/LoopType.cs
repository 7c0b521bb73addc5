namespace Nimbara.Engine.Animation;

/// <summary>How a looping tween starts its next round.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays again.</summary>
    Restart,
    /// <summary>Plays backwards on every other round (there and back).</summary>
    Yoyo,
    /// <summary>Each round continues from where the last ended, adding the change again.</summary>
    Incremental,
}
