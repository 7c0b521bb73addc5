using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Animation;
using Nimbara.Engine.Input;
using Nimbara.Engine.Platform;
using Nimbara.Engine.UI;

namespace Nimbara;

/// <summary>
/// The header of the home page: featured stories one at a time, sliding in turn every few seconds, with arrows,
/// page dots, a swipe, and a play (or continue) button for the story in front.
/// </summary>
public sealed class SliderMain : Component, IPointerDownHandler, IPointerUpHandler
{
    public const int MaxDots = 15;
    /// <summary>A swipe must travel further than this to move the slider.</summary>
    public const float SwipeDistance = 100;

    public sealed class SlideMeta
    {
        public string Id = "";
        public ITexture? texture;
        public string title = "";
        public string gist = "";
        /// <summary>Fetches the picture when the slide is about to be seen; null when it came with the slide.</summary>
        public Action<Action<ITexture?>>? load;
        public bool requested;
    }

#pragma warning disable IDE1006 // the game's documented member names
    /// <summary>The picture views, used in turn so the outgoing and the incoming slide can move at once.</summary>
    public RawImage[] viewImage = [];
    public Node playBtn = null!;
    public Node continueBtn = null!;
    public Text titleTxt = null!;
    public Text descriptionTxt = null!;
    public List<SlideMeta> storySlides = [];
    public List<Image> dotImages = [];
    public Node dotContainer = null!;
    public int viewImgIndex;
    public int currentIndex;
    /// <summary>How far a slide travels.</summary>
    public float canvasWidth = 1080;
    public float _moveSpeed = 0.3f;
    public float autoSlideAfterSeconds = 7f;
    public float slideTimer;
    public Vector2 pointerPos;
#pragma warning restore IDE1006

    /// <summary>Play and continue both ask the page to open the front story.</summary>
    public Action<string>? OnPlay;

    /// <summary>The dot colours: the front slide's and the others'.</summary>
    public static readonly Color DotOn = Color.White;
    public static readonly Color DotOff = new(1f, 1f, 1f, 0.35f);

    public HomeArt art = HomeArt.Plain;

    private bool _autoAdvance;

    public SlideMeta? Front => currentIndex >= 0 && currentIndex < storySlides.Count ? storySlides[currentIndex] : null;

    protected override void Start()
    {
        if (Node.Width > 0) canvasWidth = Node.Width;
    }

    /// <summary>
    /// Adds a slide, or refreshes the slide of the same story in place. A slide given <paramref name="load"/> in place
    /// of its picture fetches it only when it comes to the front or next to it: a slider of many stories holds a few
    /// full-size pictures, not one for every story.
    /// </summary>
    public void AddSlide(string storyID, ITexture? slideImg, string title, string gist, Action<Action<ITexture?>>? load = null)
    {
        var slide = storySlides.FirstOrDefault(s => s.Id == storyID);
        if (slide is null) storySlides.Add(slide = new SlideMeta { Id = storyID });
        slide.texture = slideImg;
        slide.title = title;
        slide.gist = gist;
        slide.load = load;
        slide.requested = false;
    }

    /// <summary>The front slide and its two neighbours have their pictures asked for, so a slide never comes in empty.</summary>
    private void RequestPicturesAround(int index)
    {
        var count = storySlides.Count;
        if (count == 0) return;
        foreach (var step in new[] { 0, 1, -1 })
        {
            var slide = storySlides[(index + step + count) % count];
            if (slide.requested || slide.load is not { } load) continue;
            slide.requested = true;
            var id = slide.Id;
            load(texture => SetSlidePicture(id, texture));
        }
    }

    /// <summary>A slide's picture arrived: it is kept, and shown at once when its slide is in front.</summary>
    public void SetSlidePicture(string storyID, ITexture? texture)
    {
        var slide = storySlides.FirstOrDefault(s => s.Id == storyID);
        if (slide is null) return;
        slide.texture = texture;
        if (slide == Front && viewImage.Length > 0) ShowPicture(viewImage[viewImgIndex], texture);
    }

    public void Setup()
    {
        if (viewImage.Length == 0)
        {
            EngineLog.Warning("No image view area!");
            return;
        }
        currentIndex = 0;
        RequestPicturesAround(currentIndex);
        Initialise();
        foreach (var dot in dotImages) dot.Node.Destroy();
        dotImages.Clear();
        for (var i = 0; i < Math.Min(storySlides.Count, MaxDots); i++)
        {
            var dot = dotContainer.CreateChild("Dot" + i);
            dot.SizeDelta = new Vector2(22, 22);
            var image = dot.AddComponent<Image>();
            image.Texture = art.Circle;
            image.Color = DotOff;
            image.RaycastTarget = false;
            dotImages.Add(image);
        }
        SetDot(0, true);
    }

    private void Initialise()
    {
        _autoAdvance = false;
        if (storySlides.Count == 0) return;
        var slide = storySlides[currentIndex];
        for (var i = 0; i < viewImage.Length; i++)
        {
            var view = viewImage[i];
            Tween.KillAll(view.Node);
            if (i != viewImgIndex) view.Node.AnchoredPosition = new Vector2(canvasWidth, 0);
            view.Node.SetActive(true);
            ShowPicture(view, slide.texture);
        }
        viewImage[viewImgIndex].Node.AnchoredPosition = Vector2.Zero;
        ShowTexts(slide);
        slideTimer = 0;
        _autoAdvance = true;
    }

    protected override void Update()
    {
        if (!_autoAdvance || storySlides.Count == 0) return;
        slideTimer += Runtime?.Clock.DeltaTime ?? 0;
        if (slideTimer > autoSlideAfterSeconds)
        {
            slideTimer = 0;
            MoveNext();
        }
    }

    public void MoveNext() => Move(+1);
    public void MoveBack() => Move(-1);

    // Next: the front picture leaves to the right and the next one comes in from the left; back is the mirror.
    private void Move(int step)
    {
        if (storySlides.Count == 0 || viewImage.Length == 0) return;
        var outgoing = viewImage[viewImgIndex].Node;
        TweenAnchoredPosition.ToX(outgoing, step * canvasWidth, _moveSpeed);
        SetDot(currentIndex, false);
        currentIndex = (currentIndex + step + storySlides.Count) % storySlides.Count;
        RequestPicturesAround(currentIndex);
        SetDot(currentIndex, true);
        viewImgIndex = (viewImgIndex + step + viewImage.Length) % viewImage.Length;
        var incoming = viewImage[viewImgIndex];
        Tween.KillAll(incoming.Node);
        incoming.Node.AnchoredPosition = new Vector2(-step * canvasWidth, 0);
        incoming.Node.SetAsLastSibling();
        ShowPicture(incoming, storySlides[currentIndex].texture);
        TweenAnchoredPosition.ToX(incoming.Node, 0, _moveSpeed);
        ShowTexts(storySlides[currentIndex]);
    }

    /// <summary>Lights or dims a dot; an index past the last dot lights the last one.</summary>
    public void SetDot(int index, bool on)
    {
        if (dotImages.Count == 0) return;
        dotImages[Math.Min(index, dotImages.Count - 1)].Color = on ? DotOn : DotOff;
    }

    public void Play()
    {
        if (Front is { } slide) OnPlay?.Invoke(slide.Id);
    }

    /// <summary>Removes every slide and clears the pictures.</summary>
    public void Clean()
    {
        storySlides.Clear();
        foreach (var view in viewImage) ShowPicture(view, null);
        _autoAdvance = false;
    }

    public void OnPointerDown(PointerEventData e) => pointerPos = e.Position;

    public void OnPointerUp(PointerEventData e)
    {
        var d = pointerPos.X - e.Position.X;
        if (d > SwipeDistance) { MoveBack(); slideTimer = 0; }
        else if (d < -SwipeDistance) { MoveNext(); slideTimer = 0; }
    }

    private void ShowTexts(SlideMeta slide)
    {
        titleTxt.Content = slide.title;
        descriptionTxt.Content = slide.gist;
        var started = PlayerData.HasStoryProgressData(slide.Id);
        continueBtn.SetActive(started);
        playBtn.SetActive(!started);
    }

    /// <summary>The picture covers the view: the part of it that fits the view's shape, a little above the middle.</summary>
    private static void ShowPicture(RawImage view, ITexture? texture)
    {
        view.Texture = texture;
        view.Color = texture is null ? new Color(0.2f, 0.15f, 0.28f) : Color.White;
        if (texture is null || texture.Width <= 0 || texture.Height <= 0) { view.UvRect = new Rect(0, 0, 1, 1); return; }
        var size = view.Node.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var viewAspect = size.X / size.Y;
        var pictureAspect = (float)texture.Width / texture.Height;
        if (pictureAspect < viewAspect)
        {
            var h = pictureAspect / viewAspect;
            view.UvRect = new Rect(0, (1 - h) * 0.6f, 1, h);
        }
        else
        {
            var w = viewAspect / pictureAspect;
            view.UvRect = new Rect((1 - w) / 2, 0, w, 1);
        }
    }
}
