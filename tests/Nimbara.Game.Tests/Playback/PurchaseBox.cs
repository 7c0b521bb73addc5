using Nimbara.Engine.Hosting;

namespace Nimbara.Game.Tests.Playback;

/// <summary>The purchase question as a player meets it: waits for the box, reads it, taps one of its buttons.</summary>
internal static class PurchaseBox
{
    public static Popup? Shown => PurchaseConfirmation.Shown;

    /// <summary>Waits until the question is on screen and grown in, and returns it.</summary>
    public static Popup Wait(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => Shown is not null, 5), "no purchase question was asked");
        host.Advance(0.3);
        var box = Shown!;
        Assert.Equal((PurchaseConfirmation.BuyText, PurchaseConfirmation.DeclineText), (box.Button1Text, box.Button2Text));
        return box;
    }

    public static void Buy(HeadlessHost host) => Press(host, "Button1");

    public static void Decline(HeadlessHost host) => Press(host, "Button2");

    private static void Press(HeadlessHost host, string button)
    {
        var box = Wait(host);
        var node = box.Node.Descendants().First(n => n.Name == button);
        Assert.True(host.Tap(node), $"the tap did not reach {button}");
        Assert.Null(Shown);
    }
}
