using System.Numerics;
using Engine;

namespace Game;

/// <summary>The objects of one event screen: the title band, the scene behind the picture, the picture, the page
/// text with its reveal, the page count and the strip that tells what the event changed.</summary>
public sealed class EventPanelParts
{
    public SceneObject Root = null!;
    public Text Title = null!;
    public Image BackImage = null!;
    public Image Picture = null!;
    public Text Message = null!;
    public TextReveal Reveal = null!;
    public Text PageCount = null!;
    public SceneObject Effects = null!;
    public Text EffectsText = null!;

    /// <summary>The parts a controller that pages an event holds: picture, scene, page, reveal, title, page count.</summary>
    public void Deconstruct(out Image picture, out Image back, out Text message, out TextReveal reveal, out Text title, out Text pageCount) =>
        (picture, back, message, reveal, title, pageCount) = (Picture, BackImage, Message, Reveal, Title, PageCount);
}

public static partial class SceneBuilders
{
    /// <summary>Size of the scene behind the event picture, the pictures' own proportions (512x352).</summary>
    private static readonly Vector2 eventBackSize = new(640, 440);
    public static readonly Color EventTitleBand = Palette.Navy;
    /// <summary>Behind a missing scene picture: the card's own edge colour, so the panel still reads as one.</summary>
    public static readonly Color EventBackPlaceholder = Palette.PaperEdge;

    /// <summary>An event screen of 680x1000 centred under the top bar: title band, picture over its scene, the page
    /// in a box below with a tap hint. Built inactive.</summary>
    public static EventPanelParts BuildEventPanel(SceneObject parent, string name, float y = -56)
    {
        var p = new EventPanelParts();
        var card = Ui.Card(parent, name, Ui.Center, Ui.Center, new Vector2(0, y), new Vector2(680, 1000)).Owner;
        p.Root = card;
        var band = Ui.Panel(card, "TitleBand", Ui.Top, Ui.Top, new Vector2(0, -14), new Vector2(652, 78), EventTitleBand, 0.35f).Owner;
        p.Title = Ui.FillLabel(band, "EventTitle", "", 36, Palette.White, TextAnchor.MiddleCenter, 6, bold: true);
        p.Title.Wrap = false;

        p.BackImage = Ui.Panel(card, "EventBGImage", Ui.Top, Ui.Top, new Vector2(0, -104), eventBackSize, EventBackPlaceholder, 0.06f);
        p.BackImage.RaycastTarget = false;
        p.Picture = Ui.Picture(p.BackImage.Owner, "EventImage", null, Ui.Center, Ui.Center, new Vector2(0, -6), new Vector2(330, 330));

        var effects = Ui.Panel(card, "EventEffects", Ui.Top, Ui.Top, new Vector2(0, -556), new Vector2(640, 58), Color.FromBytes(0xFF, 0xF3, 0xD6), 0.5f,
            Palette.Accent, 2).Owner;
        p.EffectsText = Ui.FillLabel(effects, "EffectsText", "", 26, Palette.Ink, TextAnchor.MiddleCenter, 6, bold: true);
        p.EffectsText.Wrap = false;
        effects.SetActive(false);
        p.Effects = effects;

        var box = Ui.Panel(card, "MessageBox", Ui.Bottom, Ui.Bottom, new Vector2(0, 18), new Vector2(640, 350), Color.White, 0.08f, Palette.PaperEdge, 3).Owner;
        p.Message = Ui.Label(box, "EventMessage", "", 34, Palette.Ink, TextAnchor.MiddleCenter, Ui.Center, Ui.Center, new Vector2(0, 14), new Vector2(580, 270));
        p.Reveal = p.Message.Owner.AddComponent<TextReveal>();
        p.PageCount = Ui.Label(box, "PageCount", "", 22, Palette.Muted, TextAnchor.LowerLeft, Ui.BottomLeft, Ui.BottomLeft, new Vector2(20, 12), new Vector2(160, 30));
        Ui.Label(box, "TapHint", "タップで次へ ▼", 22, Palette.Muted, TextAnchor.LowerRight, Ui.BottomRight, Ui.BottomRight, new Vector2(-20, 12), new Vector2(260, 30));
        card.SetActive(false);
        return p;
    }

    /// <summary>Hands the game's event panel and the two outcome stings to the scene's event controller.</summary>
    private static void WireEventController(Scene scene, EventPanelParts p)
    {
        var holder = scene.FindAny("EventController");
        var ctrl = holder?.GetComponent<EventController>();
        if (holder == null || ctrl == null) return;
        (ctrl.eventImage, ctrl.eventBGImage, ctrl.messageText, ctrl.textAnimator, ctrl.titleText, ctrl.pageCountText) = p;
        ctrl.effectsObject = p.Effects;
        ctrl.effectsText = p.EffectsText;
        ctrl.goodSound = new SceneObject("EventGoodSound", holder).AddComponent(new AudioSource { Clip = Resources.Load<AudioClip>("Sound/EventGood"), MixerGroup = "SEVolume" });
        ctrl.badSound = new SceneObject("EventBadSound", holder).AddComponent(new AudioSource { Clip = Resources.Load<AudioClip>("Sound/EventBad"), MixerGroup = "SEVolume" });
    }

    /// <summary>Shows a picture in an event image; with none the image keeps its place and shows its plain colour
    /// (the scene) or nothing (the picture), so an event without pictures still reads.</summary>
    public static void ShowEventSprite(Image? image, Sprite? sprite, bool isBackground)
    {
        if (image == null) return;
        image.Sprite = sprite;
        if (isBackground) image.Color = sprite == null ? EventBackPlaceholder : Color.White;
        else image.Owner.SetActive(sprite != null);
    }
}
