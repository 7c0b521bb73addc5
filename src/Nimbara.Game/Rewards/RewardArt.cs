using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Platform;

namespace Nimbara;

/// <summary>
/// The pictures of the reward screens, drawn in code once per engine: the story screen's frame and gem, and a golden
/// key. Without a picture service the screens draw plain shapes.
/// </summary>
public sealed class RewardArt
{
    private static RewardArt? _current;
    private static EngineRuntime? _owner;

    private RewardArt(StoryArt story, ITexture? key)
    {
        Story = story;
        Key = key;
    }

    public StoryArt Story { get; }
    public ITexture? Gem => Story.Gem;
    public ITexture? Key { get; }

    public static RewardArt For(EngineRuntime? runtime)
    {
        if (_current is not null && _owner == runtime) return _current;
        var pictures = runtime?.Platform?.Pictures ?? (GameServices.IsReady ? GameServices.Services.Pictures : null);
        ITexture? key = null;
        try { key = pictures?.CreateTexture(StoryArt.Draw(64, 64, KeyPixel), "reward-key"); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException) { EngineLog.Debug($"Key picture not made: {e.Message}"); }
        _owner = runtime;
        return _current = new RewardArt(StoryArt.Make(pictures), key);
    }

    /// <summary>A golden key lying across the picture: a ring bow on the left, a shaft with two teeth to the right.</summary>
    private static Color KeyPixel(float x, float y)
    {
        var gold = new Color(1f, 0.78f, 0.25f);
        var shade = new Color(0.85f, 0.58f, 0.12f);
        float dx = x - 18, dy = y - 32;
        var d = MathF.Sqrt(dx * dx + dy * dy);
        if (d is > 7 and < 14) return (dy < 0 ? gold : shade).WithAlpha(Math.Clamp(MathF.Min(d - 7, 14 - d) * 2, 0f, 1f));
        if (x >= 30 && x <= 60 && y >= 29 && y <= 35) return y < 32 ? gold : shade;
        if ((x is >= 46 and <= 50 || x is >= 54 and <= 58) && y > 35 && y <= 44) return shade;
        return Color.Clear;
    }
}
