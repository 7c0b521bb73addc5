using System.Collections;
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

// Gems and keys flying to their counter when the player receives currency.
public sealed partial class EffectsController
{
    /// <summary>At most this many items fly; a larger number asked for is cut to it.</summary>
    public const int MaxFlyingItems = 10;
    /// <summary>Draw order of the flights: over every panel, under the spinner and the message boxes.</summary>
    public const int FlightSortOrder = 800;
    public const float ItemInterval = 0.1f;
    private const float Spread = 80f;

    private Node? _containerTr;

    /// <summary>Items of flights still under way.</summary>
    public int ItemsInFlight { get; private set; }

    /// <summary>Items started since the controller was made.</summary>
    public int ItemsFlown { get; private set; }

    /// <summary>Gems fly from <paramref name="fromTr"/> to <paramref name="endPos"/> (canvas position); <paramref name="OnDone"/> once, when the last arrives.</summary>
    public void GemsAt(Node fromTr, Vector2 endPos, int numParticles, Action? OnDone) =>
        ParticlesAt(RewardArt.For(Runtime).Gem, fromTr, endPos, numParticles, OnDone);

    public void KeysAt(Node fromTr, Vector2 endPos, int numParticles, Action? OnDone) =>
        ParticlesAt(RewardArt.For(Runtime).Key, fromTr, endPos, numParticles, OnDone);

    /// <summary>
    /// Items of one picture fly, one started every 0.1 s, each with its own flight time. No items complete at once,
    /// so a caller waiting for the flight never waits for nothing.
    /// </summary>
    public void ParticlesAt(ITexture? picture, Node fromTr, Vector2 endPos, int num, Action? OnComplete)
    {
        var count = Math.Min(num, MaxFlyingItems);
        if (count <= 0 || Runtime is null)
        {
            OnComplete?.Invoke();
            return;
        }
        StartRoutine(Fly(picture, fromTr.WorldPosition, endPos, count, OnComplete));
    }

    private IEnumerator Fly(ITexture? picture, Vector2 from, Vector2 end, int count, Action? onDone)
    {
        for (var i = 0; i < count; i++)
        {
            if (i > 0) yield return new WaitForSeconds(ItemInterval);
            FlyOne(picture, from, end, Next(0.8f, 1.3f), i == count - 1 ? onDone : null);
        }
    }

    private void FlyOne(ITexture? picture, Vector2 from, Vector2 end, float time, Action? onArrived)
    {
        var item = Container().CreateChild("FlyingItem");
        item.SetAnchor(Vector2.Zero);
        item.SizeDelta = new Vector2(72, 72);
        item.AnchoredPosition = from + new Vector2(Next(-Spread, Spread), Next(-Spread, Spread));
        item.Scale = Vector2.Zero;
        var image = item.AddComponent<Image>();
        image.Texture = picture;
        image.Color = picture is null ? StoryScreen.Gold : Color.White;
        image.RaycastTarget = false;
        ItemsInFlight++;
        ItemsFlown++;
        TweenScale.To(item, 1f, 0.2f);
        TweenRotation.To(item, Next(10, 1000), time);
        TweenAnchoredPosition.To(item, new Vector2(end.X + Next(-Spread, Spread), end.Y), time).SetEase(Ease.InOutQuad).OnComplete(() =>
            TweenScale.To(item, 0f, 0.1f).OnComplete(() =>
            {
                ItemsInFlight--;
                if (onArrived is not null) EngineRuntime.RunGuarded(onArrived, "a flight's completion");
                // The item turns into a spark that bursts where it landed, then goes.
                image.Texture = RewardArt.For(Runtime).Story.Circle;
                image.Color = StoryScreen.Gold.WithAlpha(0.9f);
                item.Scale = new Vector2(0.4f);
                Punch.Scale(item, new Vector2(2f, 2f), 0.3f, 10, 1f).OnComplete(item.Destroy);
            }));
    }

    private Node Container()
    {
        if (_containerTr is { IsDestroyed: false }) return _containerTr;
        _containerTr = Runtime!.PersistentScene.CreateRoot("Flights");
        _containerTr.SortOrder = FlightSortOrder;
        _containerTr.Pivot = new Vector2(0.5f, 0.5f);
        _containerTr.Stretch();
        return _containerTr;
    }
}
