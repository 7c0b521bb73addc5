using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// One character stage of the story screen: a stack of picture layers (body, dress, face, hair, accessory from back
/// to front) that slides and fades in when the character comes on stage and out when it leaves.
/// </summary>
public sealed class StoryCharacter : Component
{
    private CanvasGroup? _group;
    private StoryAnimation? _fade, _move;

    public StageLayer bodyImg { get; private set; } = null!;
    public StageLayer dressImg { get; private set; } = null!;
    public StageLayer faceImg { get; private set; } = null!;
    public StageLayer accessoryImg { get; private set; } = null!;
    public StageLayer hairImg { get; private set; } = null!;

    /// <summary>Multiplies the shown and hidden positions; -1 makes the stage enter from the other side.</summary>
    public float direction { get; set; } = 1f;
    public float animationSpeed { get; set; } = 0.3f;
    public Vector2 showPos { get; set; } = new(100, 0);
    public float width => Node.Size.X;

    /// <summary>
    /// How far above the stage's bottom edge the figure stands. On the story screen the text panels and the phone
    /// end a little above the screen's bottom, so the figure stands that much higher and its feet go behind them
    /// instead of showing beneath them. A stage whose figure stands on its own edge (the dressing room) sets 0.
    /// </summary>
    public float standHeight
    {
        get => _standHeight;
        set
        {
            _standHeight = value;
            foreach (var layer in new[] { bodyImg, dressImg, faceImg, hairImg, accessoryImg })
                if (layer is not null) Place(layer.Node);
        }
    }

    /// <summary>The story screen's panels and phone end 130 to 150 units above the screen's bottom.</summary>
    public const float DefaultStandHeight = 180f;
    private float _standHeight = DefaultStandHeight;

    /// <summary>The stage's opacity (0 when it is off stage).</summary>
    public float Opacity => Group.Alpha;

    private CanvasGroup Group => _group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    protected override void Awake()
    {
        // Back to front. Another character's dress holds the whole figure, so the face goes over it.
        bodyImg = MakeLayer("Body");
        dressImg = MakeLayer("Dress");
        faceImg = MakeLayer("Face");
        hairImg = MakeLayer("Hair");
        accessoryImg = MakeLayer("Accessory");
        _ = Group;
    }

    private StageLayer MakeLayer(string name)
    {
        var node = Node.Find(name) ?? Node.CreateChild(name);
        Place(node);
        var layer = node.GetComponent<StageLayer>() ?? node.AddComponent<StageLayer>();
        layer.SetPicture(null);
        return layer;
    }

    private void Place(Node layer) => layer.Stretch(0, _standHeight, 0, -_standHeight);

    public void SetBody(ITexture? texture) => bodyImg.SetPicture(texture);
    public void SetDress(ITexture? texture) => dressImg.SetPicture(texture);
    public void SetFace(ITexture? texture) => faceImg.SetPicture(texture);
    public void SetAccessory(ITexture? texture) => accessoryImg.SetPicture(texture);
    public void SetHair(ITexture? texture) => hairImg.SetPicture(texture);

    /// <summary>Clears every layer but the hair (the dressing room lays its own pictures on).</summary>
    public void UnsetAll()
    {
        SetBody(null);
        SetDress(null);
        SetFace(null);
        SetAccessory(null);
    }

    /// <summary>Fades in and slides to the shown position. Running animations are left to run alongside.</summary>
    public void Show()
    {
        _fade = StoryAnimation.To(this, () => Group.Alpha, a => Group.Alpha = a, 1f, animationSpeed);
        _move = StoryAnimation.To(this, () => Node.AnchoredPosition, p => Node.AnchoredPosition = p, direction * showPos, animationSpeed);
    }

    /// <summary>Finishes any running animation at once, then fades out and slides off; <paramref name="onDone"/> after the slide.</summary>
    public void Hide(Action? onDone = null)
    {
        _fade?.Complete();
        _move?.Complete();
        _fade = StoryAnimation.To(this, () => Group.Alpha, a => Group.Alpha = a, 0f, animationSpeed);
        _move = StoryAnimation.To(this, () => Node.AnchoredPosition, p => Node.AnchoredPosition = p,
            new Vector2(width * 0.5f * direction, 0), animationSpeed, onDone);
    }

    /// <summary>Puts the stage off screen at once, without animation (the screen's first frame).</summary>
    public void HideAtOnce()
    {
        _fade?.Kill();
        _move?.Kill();
        Group.Alpha = 0f;
        Node.AnchoredPosition = new Vector2(width * 0.5f * direction, 0);
    }
}
