/*
 * Builds the photo selector's nodes in code and hands back the component with its fields filled,
 * still hidden until Show activates it. The frame previews the same centre square that
 * PhotoCrop.CentreSquare cuts for the upload.
 */
using System.Numerics;
using Nimbara.Engine;
using Nimbara.Engine.Rendering;
using Nimbara.Engine.UI;

namespace Nimbara;

// The look of the photo selector: a card with the chosen picture in a square frame, a hint, and the choose button.
public sealed partial class PhotoSelect
{
    public static PhotoSelect Build(Node parent, StoryArt art)
    {
        var root = parent.CreateChild("PhotoSelect");
        root.Stretch();
        // Inactive before the component is added, because Awake wires buttons that are assigned
        // only further down.
        root.SetActive(false);
        root.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        var selector = root.AddComponent<PhotoSelect>();
        var card = root.CreateChild("Content");
        card.SetSize(new Vector2(900, 1100));
        StoryScreen.Frame(card, art, StoryScreen.Paper).RaycastTarget = true;
        var title = StoryScreen.Label(card, "Title", Translations.Get("ChoosePhoto", "Your picture"), 56, StoryScreen.Ink, TextAnchor.MiddleCenter, FontStyle.Bold);
        CommunityViews.Top(title.Node, new Vector2(700, 140), -20);
        selector.closeBtn = CommunityViews.Cross(card, art);

        var frame = CommunityViews.Top(card.CreateChild("Frame"), new Vector2(600, 600), -170);
        StoryScreen.Frame(frame, art, StoryScreen.Lilac);
        frame.AddComponent<RectMask>();
        var picture = frame.CreateChild("Picture");
        selector.dpImg = picture.AddComponent<Image>();
        // Invisible while there is no picture; ShowPhoto sets the texture and turns the colour
        // white.
        selector.dpImg.Color = Color.Clear;
        selector.aspectRatioFitter = picture.AddComponent<AspectRatioFitter>();
        // The picture covers the frame and the mask cuts the overflow: 1200 × 800 becomes 900 ×
        // 600 and loses 150 on the left and right.
        selector.aspectRatioFitter.Mode = AspectMode.EnvelopeParent;

        var hint = StoryScreen.Label(card, "Hint", Translations.Get("PhotoHint", "The centre square becomes your picture. Close to save it."),
            34, StoryScreen.Ink, TextAnchor.MiddleCenter);
        CommunityViews.Top(hint.Node, new Vector2(820, 90), -790);
        selector.infoLabelGo = hint.Node;
        selector.selectPhotoBtn = CommunityViews.Wide(card, art, "SelectPhotoButton", Translations.Get("SelectPhoto", "Choose a picture"), StoryScreen.Rose, -940, 480);
        return selector;
    }
}
