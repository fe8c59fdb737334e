/*
 * Assembles the achievement screen in code: background, header with the rate, a scrolling list
 * with one row per entry of AchievementManager.Entries, and two buttons at the bottom. The builder
 * creates the controller and the manager first, then hands them the texts, the list content and
 * the click handler as those objects come into being. The rate text starts empty here. The two
 * share helpers at the end know nothing about achievements, so other builders of this partial
 * class can call them too.
 */
using System.Numerics;
using Engine;

namespace Game;

public static partial class SceneBuilders
{
    /// <summary>The achievement screen: the rate, the fifteen entries (each named after its key, with its picture
    /// "Image" and the dimming "DisabledImage"), the way back and the share button.</summary>
    public static Scene BuildAchievementScene()
    {
        var scene = new Scene(GameApp.AchievementScene, "Achievement");
        var canvas = Ui.Canvas(scene, "AchievementCanvas", 0);
        var back = Ui.StretchNode(canvas, "Background");
        var backSprite = Ui.Sprite("UI/GameBack");
        // White goes with a picture that was found; without one the ground colour fills the
        // screen, so a missing file leaves a plain backdrop.
        back.AddComponent(new Image { Sprite = backSprite, Color = backSprite == null ? BoardPalette.Ground : Color.White, RaycastTarget = false });
        SceneSound.AddTo(scene);

        var controllerObject = scene.Create("AchievementController");
        var controller = controllerObject.AddComponent<AchievementController>();
        var manager = controllerObject.AddComponent<AchievementManager>();

        var band = Ui.Panel(canvas, "Header", Ui.Top, Ui.Top, Vector2.Zero, new Vector2(720, 150), Palette.Navy, 0f).Owner;
        manager.titleText = Ui.Label(band, "TitleText", "実績", 52, Palette.White, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(40, 0), new Vector2(300, 100), bold: true);
        var ratePlate = Ui.Panel(band, "RatePlate", Ui.Right, Ui.Right, new Vector2(-28, 0), new Vector2(300, 92), Palette.Paper, 0.5f).Owner;
        manager.rateText = Ui.FillLabel(ratePlate, "RateText", "", 40, Palette.Accent, TextAnchor.MiddleCenter, 4, bold: true);
        manager.rateText.Wrap = false;

        // The header is 150 high, so starting at 168 leaves a gap of 18. The list inside is 24
        // smaller each way (664 of 688, 916 of 940), a margin of 12 on each side.
        var card = Ui.Card(canvas, "ListCard", Ui.Top, Ui.Top, new Vector2(0, -168), new Vector2(688, 940)).Owner;
        var list = Ui.ScrollList(card, "AchievementList", Ui.Top, Ui.Top, new Vector2(0, -12), new Vector2(664, 916), 10);
        manager.achievementListContent = list.Content;
        // A key serves twice, as the row's object name and as the picture's file name under
        // "Achievement/", so renaming one in Entries means renaming its picture as well.
        foreach (var (key, title, description) in AchievementManager.Entries) AchievementEntry(list.Content!, key, title, description);

        // Kept in a variable because the share button must hide it too. At 320 wide and centred on
        // -170 and 170, the two buttons leave 20 between them.
        var toTitle = Ui.Button(canvas, "BackButton", "タイトルへ", Palette.Muted, Ui.Bottom, Ui.Bottom, new Vector2(-170, 40), new Vector2(320, 100),
            controller.LoadTitleScene, 36).Owner;
        var share = ShareButtonAt(canvas, new Vector2(170, 40), new Vector2(320, 100), toTitle);
        share.notice = ShareNotice(canvas);
        return scene;
    }

    /// <summary>
    /// Children are added from back to front: seal, picture, texts, and the dimming last so that it
    /// lies over the whole row. Adding anything after the overlay would leave it undimmed.
    /// </summary>
    private static void AchievementEntry(SceneObject content, string key, string title, string description)
    {
        var row = Ui.Node(content, key, Ui.Top, Ui.Top, Vector2.Zero, new Vector2(0, 120));
        row.AddComponent(new Image { Color = Palette.Paper, Roundness = 0.3f, BorderColor = Palette.PaperEdge, BorderWidth = 3, RaycastTarget = false });
        // Under the picture, a sealed badge: what shows while the achievement is not held.
        var seal = Ui.Panel(row, "Seal", Ui.Left, Ui.Left, new Vector2(16, 0), new Vector2(92, 92), Palette.PaperEdge, 1f);
        seal.RaycastTarget = false;
        Ui.FillLabel(seal.Owner, "Mark", "？", 48, Palette.Muted, TextAnchor.MiddleCenter, 0, bold: true);
        var sprite = Ui.Sprite("Achievement/" + key);
        var image = Ui.Picture(row, "Image", sprite, Ui.Left, Ui.Left, new Vector2(16, 0), new Vector2(92, 92));
        // Without a picture file the entry shows a round disc in the accent colour, which still
        // covers the seal of the same place and size.
        if (sprite == null) { image.Color = Palette.Accent; image.Roundness = 1f; }
        var name = Ui.Label(row, "Title", title, 32, Palette.Ink, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(128, -12), new Vector2(510, 50), bold: true);
        name.Wrap = false;
        // The title ends at 12 + 50 = 62 and this line runs from 64 to 108, inside the row's 120.
        Ui.Label(row, "Description", description, 24, Palette.Muted, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(128, -64), new Vector2(510, 44));
        var overlay = Ui.StretchNode(row, "DisabledImage");
        overlay.AddComponent(new Image { Color = AchievementManager.NotHeldOverlay, Roundness = 0.3f, RaycastTarget = false });
    }

    /// <summary>A share button that leaves itself and the given objects out of the picture.</summary>
    private static ShareButton ShareButtonAt(SceneObject parent, Vector2 pos, Vector2 size, params SceneObject[] alsoHidden)
    {
        // The component sits on a holder and the visible button is its child, so the button can be
        // hidden for the picture while the object that runs the share stays as it is.
        var holder = Ui.Node(parent, "ShareHolder", Ui.Bottom, Ui.Bottom, pos, size);
        var share = holder.AddComponent<ShareButton>();
        var button = Ui.Button(holder, "ShareButton", "シェア", Palette.Primary, Ui.Center, Ui.Center, Vector2.Zero, size, share.Share, 36).Owner;
        share.excludeObjects.Add(button);
        share.excludeObjects.AddRange(alsoHidden);
        return share;
    }

    /// <summary>Where the share tells the player what became of the picture.</summary>
    private static Toast ShareNotice(SceneObject canvas)
    {
        // Starts 160 from the bottom, 20 above the buttons, which end at 40 + 100 = 140. Neither
        // plate nor text is a raycast target, so the notice takes no taps.
        var plate = Ui.Panel(canvas, "ShareNotice", Ui.Bottom, Ui.Bottom, new Vector2(0, 160), new Vector2(680, 150), Palette.Navy, 0.25f);
        plate.RaycastTarget = false;
        var text = Ui.FillLabel(plate.Owner, "Text", "", 22, Palette.White, TextAnchor.MiddleCenter, 14, bold: true);
        text.RaycastTarget = false;
        var toast = plate.Owner.AddComponent<Toast>();
        toast.holdSeconds = 5f;
        return toast;
    }
}
