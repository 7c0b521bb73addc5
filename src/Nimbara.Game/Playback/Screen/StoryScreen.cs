using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>What a story screen is built with: its loader, its outside services, and the screens of later parts.</summary>
public sealed class StoryScreenParts
{
    public required IStoryLoader Loader { get; init; }
    /// <summary>
    /// Defaults to the base services, whose members mostly do nothing or report a feature as
    /// absent, so a host overrides just what it has.
    /// </summary>
    public StoryScreenServices Services { get; init; } = new();
    /// <summary>Null: the stand-in, which keeps the outfit and closes a moment later.</summary>
    public Func<Node, IDressingRoom>? DressingRoom { get; init; }
    /// <summary>
    /// Also receives the dialogue controller, whose panels are already built by then. Null: the
    /// built-in PhoneScreen.
    /// </summary>
    public Func<Node, DialoguesController, IPhoneScreen>? Phone { get; init; }
    public Func<Node, IItemsPicker>? ItemsPicker { get; init; }
    public Func<Node, ISecondaryMainPicker>? SecondaryMainPicker { get; init; }
}

/// <summary>
/// Builds the "story" scene: the background, the two character stages, the tap area, the text panels, the
/// decision panel, the top bar with the gem button, the tap hint and the fade overlay, and wires them to the
/// story player. Layout is for the 1080 × 1920 portrait canvas.
/// </summary>
public static partial class StoryScreen
{
    public const string SceneName = "story";

    public static readonly Color Ink = new(0.16f, 0.13f, 0.22f);
    public static readonly Color Paper = new(1f, 0.98f, 0.96f);
    public static readonly Color Rose = new(0.90f, 0.29f, 0.53f);
    public static readonly Color Lilac = new(0.86f, 0.84f, 0.98f);
    /// <summary>
    /// Given an alpha of 0.86, so the scene stays faintly visible behind whatever is framed in it.
    /// </summary>
    public static readonly Color Night = new(0.08f, 0.07f, 0.13f, 0.86f);
    public static readonly Color Gold = new(1f, 0.80f, 0.32f);

    public static StoryPlayer Build(Scene scene, StoryScreenParts parts)
    {
        // The scene's own platform comes first; the global services are touched only once they are
        // ready. With neither, Make gets null.
        var art = StoryArt.Make(scene.Runtime.Platform?.Pictures ?? (Platform.GameServices.IsReady ? Platform.GameServices.Services.Pictures : null));
        var canvas = scene.CreateCanvas("StoryCanvas");
        var player = canvas.AddComponent<StoryPlayer>();
        player.parentCanvasRt = canvas;
        // Services and loader are set before the rest is built, because BuildTopBar already reads
        // player.services.
        player.services = parts.Services;
        player.loader = parts.Loader;
        // A local loader needs the player as well, so the link is made in both directions.
        if (parts.Loader is LocalStoryLoader local) local.player = player;
        player.soundManager = canvas.AddComponent<SoundsManager>();
        player.soundManager.OnSoundSettingsChanged(PlayerData.SoundsEnabled);

        var backdrop = canvas.CreateChild("Backdrop");
        backdrop.Stretch();
        backdrop.AddComponent<Image>().Color = new Color(0.05f, 0.04f, 0.08f);
        var background = canvas.CreateChild("Background");
        player.sceneBackgroundImg = background.AddComponent<SceneBackground>();

        var stages = canvas.CreateChild("Stages");
        stages.Stretch();
        player.mainCharacter = Stage(stages, "MainCharacter", -1f);
        player.secondaryCharacter = Stage(stages, "SecondaryCharacter", 1f);

        player._sceneItem = ItemsPickerScreen.BuildSceneItem(canvas, art);

        var next = canvas.CreateChild("NextButton");
        next.Stretch();
        // The clear image is invisible but gives the full-screen tap area a surface to be hit. It
        // lies under the panels, whose frames ignore taps and so let them reach it.
        next.AddComponent<Image>().Color = Color.Clear;
        var tapArea = next.AddComponent<StoryTapArea>();
        // PressFrame is read when the click fires, not when the listener is added.
        tapArea.OnClick.AddListener(() => player.OnTap(tapArea.PressFrame));
        player.moveNextBtn = next;

        var panels = canvas.CreateChild("Panels");
        panels.Stretch();
        var controller = panels.AddComponent<DialoguesController>();
        player.dialogueController = controller;
        BuildPanels(panels, controller, art, player);

        BuildTopBar(canvas, player, art);
        TesterPanel.Build(canvas, player);

        var hand = canvas.CreateChild("TapHint");
        hand.SetAnchor(new Vector2(0.5f, 0));
        hand.SizeDelta = new Vector2(380, 90);
        hand.AnchoredPosition = new Vector2(0, 60);
        Frame(hand, art, Night);
        Label(hand, "Label", "Tap to continue", 34, Color.White, TextAnchor.MiddleCenter, FontStyle.Bold).Node.Stretch();
        player._handIndicatorGO = hand;
        hand.SetActive(false);

        // Created after the scene, panels and top bar so that it can cover them, but before the
        // later screens, which therefore stay visible above it.
        var fade = canvas.CreateChild("Fade");
        fade.Stretch();
        fade.AddComponent<Image>().Color = Color.Black;
        player.fadeImgCg = fade.AddComponent<CanvasGroup>();

        var screens = canvas.CreateChild("LaterScreens");
        screens.Stretch();
        // The fallback is used when no factory is given and also when a factory returns null, so
        // these fields end up filled either way.
        player.dressingRoom = parts.DressingRoom?.Invoke(screens) ?? screens.CreateChild("DressingRoom").AddComponent<DressingRoomStandIn>();
        player.phoneLayout = parts.Phone?.Invoke(screens, controller) ?? PhoneScreen.Build(screens, player, controller, art);
        player.itemsPicker = parts.ItemsPicker?.Invoke(screens) ?? ItemsPickerScreen.Build(screens, player, art);
        player.secondaryMainPicker = parts.SecondaryMainPicker?.Invoke(screens)
            ?? screens.CreateChild("SecondaryMainPicker").AddComponent<SecondaryMainPickerStandIn>();
        player.storyEnd = StoryEndScreen.Build(screens, art);

        // Must stay after the assignments above: anything SetUp reaches through the player's
        // fields has to exist by now.
        player.SetUp();
        return player;
    }

    /// <summary>
    /// Both stages get the same size and the same bottom-centre place; only the name and the sign
    /// of direction tell them apart.
    /// </summary>
    private static StoryCharacter Stage(Node parent, string name, float direction)
    {
        var node = parent.CreateChild(name);
        node.SetAnchor(new Vector2(0.5f, 0f));
        node.Pivot = new Vector2(0.5f, 0f);
        node.SizeDelta = new Vector2(860, 1480);
        var stage = node.AddComponent<StoryCharacter>();
        stage.direction = direction;
        return stage;
    }

    /// <summary>A rounded frame (plain rectangle without art) that lets taps through.</summary>
    internal static Image Frame(Node node, StoryArt art, Color color)
    {
        var image = node.AddComponent<Image>();
        image.Texture = art.Frame;
        // The border keeps the rounded corners at their own size while the middle stretches. It is
        // set only with a texture, since there is nothing to slice in a plain rectangle.
        if (art.Frame is not null) image.Border = new SliceBorder(StoryArt.FrameRadius, StoryArt.FrameRadius, StoryArt.FrameRadius, StoryArt.FrameRadius);
        image.Color = color;
        // A frame used as a button must set this back to true, as the callers here do.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Leaves the new node without a size or place of its own, so the caller has to stretch or
    /// anchor it.
    /// </summary>
    internal static Text Label(Node parent, string name, string content, float size, Color color, TextAnchor alignment,
        FontStyle style = FontStyle.Normal)
    {
        var node = parent.CreateChild(name);
        var text = node.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Style = style;
        return text;
    }
}
