using System.Numerics;
using Engine;

namespace Game;

/// <summary>Screens of the staff and project subsystems: the objects, their look and the templates of their rows.
/// Every screen is a card under the top bar with a coloured heading, its content and its buttons at the foot.</summary>
public static partial class SceneBuilders
{
    private const float screenTop = Metrics.ScreenTop;
    private const float cardWidth = Metrics.CardWidth;
    private const float listWidth = Metrics.ListWidth;

    /// <summary>The screens' objects the machine graph needs.</summary>
    private sealed class ScreenSet
    {
        public SceneObject Initial = null!, Town = null!, AsignConfirm = null!, Employ = null!, Menu = null!;
        public SceneObject Staff = null!, Company = null!, Projects = null!, MapTown = null!, Report = null!, Goal = null!;
        public Text AsignProjectName = null!;
        public SceneObject AsignGoalBadge = null!;
        public Toast AsignToast = null!;
        public Text EmployPayroll = null!;
        public SceneObject? AsignConfirmContent;
        public SceneObject? AsignCharacterTemplate;
        public InitialCharacterManager InitialManager = null!;
        public TownManager TownManager = null!;
        public EmployManager EmployManager = null!;
        public CharacterManager CharacterManager = null!;
        public CompanyManager CompanyManager = null!;
        public ProjectManager ProjectManager = null!;
        public MapTownManager MapTownManager = null!;
        public ReportManager ReportManager = null!;
        public GoalProjectManager GoalManager = null!;
        public ReportScreen ReportScreen = null!;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameSceneRefs, ScreenSet> screenSets = new();

    private static ScreenSet ScreensOf(GameSceneRefs r) => screenSets.GetOrCreateValue(r);

    /// <summary>Screens of the staff and project subsystems.</summary>
    private static void BuildSubsystemScreens(GameSceneRefs r)
    {
        var s = ScreensOf(r);
        // The controllers sit on objects that are always active, so they are created with the scene and
        // their operations work whether or not their screen is showing.
        var managers = r.Scene.Create("ScreenManagers");
        T Manager<T>(string name) where T : Component, new() => new SceneObject(name, managers).AddComponent<T>();
        s.InitialManager = Manager<InitialCharacterManager>("InitialCharacterManager");
        s.TownManager = Manager<TownManager>("TownManager");
        s.EmployManager = Manager<EmployManager>("EmployManager");
        s.CharacterManager = Manager<CharacterManager>("CharacterManager");
        s.CompanyManager = Manager<CompanyManager>("CompanyManager");
        s.ProjectManager = Manager<ProjectManager>("ProjectManager");
        s.MapTownManager = Manager<MapTownManager>("MapTownManager");
        s.ReportManager = Manager<ReportManager>("ReportManager");
        s.GoalManager = Manager<GoalProjectManager>("GoalProjectManager");

        // Templates live under one inactive holder: copies of them are made active under the lists.
        var templates = Ui.Node(r.Panels, "Templates", Ui.Center, Ui.Center, Vector2.Zero, new Vector2(listWidth, 400));
        templates.SetActive(false);
        var necessary = BuildNecessaryCharacterTemplate(templates);

        BuildInitialCharacterScreen(r, s, templates);
        BuildTownScreen(r, s);
        BuildAsignConfirm(r, s, templates);
        var projectRow = BuildProjectRow(templates, "ProjectRow", necessary, s.AsignConfirmContent, s.AsignCharacterTemplate);
        s.TownManager.projectTemplate = projectRow;
        BuildEmployScreen(r, s, templates);
        BuildMenuScreen(r, s);
        BuildStaffScreen(r, s, templates);
        BuildCompanyScreen(r, s);
        BuildProjectsScreen(r, s, templates);
        BuildMapTownScreen(r, s, projectRow);
        s.ReportScreen = new ReportScreen(r.Panels, templates, s.ReportManager);
        s.Report = s.ReportScreen.Root;
        BuildGoalScreen(r, s, necessary);

        foreach (var (name, screen) in new[]
                 {
                     ("InitialCharacter", s.Initial), ("Town", s.Town), ("AsignConfirm", s.AsignConfirm), ("Employ", s.Employ),
                     ("Menu", s.Menu), ("Staff", s.Staff), ("Company", s.Company), ("Projects", s.Projects),
                     ("MapTown", s.MapTown), ("Report", s.Report), ("Goal", s.Goal),
                 })
            r.Screens[name] = screen;
    }

    // ---- frames and small parts ----------------------------------------------------------------------

    /// <summary>A screen: the board dimmed below the top bar, a card with a coloured heading. Returns the root (to
    /// show and hide) and the card (to fill).</summary>
    internal static SceneObject ScreenFrame(SceneObject parent, string name, string title, string subtitle, Color accent,
        out SceneObject card, float top = screenTop, float height = 1280 - screenTop - 20, float width = cardWidth)
    {
        var root = Ui.StretchNode(parent, name);
        Ui.StretchNode(root, "Dimmer", 0, 0, 0, 132).AddComponent(new Image { Color = Palette.Dim });
        card = Ui.Card(root, "Card", Ui.Top, Ui.Top, new Vector2(0, -top), new Vector2(width, height)).Owner;
        var header = Ui.Panel(card, "Header", Ui.Top, Ui.Top, new Vector2(0, -10), new Vector2(width - 20, subtitle.Length > 0 ? 110 : 84), accent, 0.25f).Owner;
        Ui.Label(header, "Title", title, TextStyles.Title, Palette.White, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(28, -8), new Vector2(width - 80, 58)).Wrap = false;
        if (subtitle.Length > 0)
            Ui.Label(header, "Subtitle", subtitle, TextStyles.Caption, Palette.White.WithAlpha(0.9f), TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(30, -64), new Vector2(width - 80, 36)).Wrap = false;
        root.SetActive(false);
        return root;
    }

    internal static float HeaderBottom(string subtitle) => 10 + (subtitle.Length > 0 ? 110 : 84);

    internal static Button FooterButton(SceneObject card, string name, string label, Color color, Action onClick, float x = 0, float width = 380) =>
        Ui.Button(card, name, label, color, Ui.Bottom, Ui.Bottom, new Vector2(x, 18), new Vector2(width, Metrics.FooterButtonHeight), onClick, TextStyles.FooterButtonSize);

    /// <summary>A list filling the card between the heading and the foot.</summary>
    private static ScrollView CardList(SceneObject card, string name, float top, float bottom, float spacing = 12)
    {
        float cardHeight = card.GetComponent<RectTransform>()!.SizeDelta.Y;
        var list = Ui.ScrollList(card, name, Ui.Top, Ui.Top, new Vector2(0, -top), new Vector2(listWidth, cardHeight - top - bottom), spacing);
        list.Content!.GetComponent<VerticalLayout>()!.PaddingTop = 4;
        return list;
    }

    /// <summary>A picture on a soft plate, so the slot reads as a picture even before one is there.</summary>
    private static Image PictureSlot(SceneObject parent, string name, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        const float edge = 8;
        var back = Ui.Panel(parent, name + "Back", anchor, pivot, pos, size + new Vector2(edge, edge), Palette.PicturePlate, 0.3f);
        back.RaycastTarget = false;
        // Same centre as the plate: the pivot shifts a rect by its size.
        return Ui.Picture(parent, name, null, anchor, pivot, pos + edge * (new Vector2(0.5f, 0.5f) - pivot), size);
    }

    internal static Text EmptyLabel(SceneObject parent, string text, float y)
    {
        var label = Ui.Label(parent, "EmptyLabel", text, TextStyles.Body, Palette.Muted, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, y), new Vector2(600, 80));
        label.Owner.SetActive(false);
        return label;
    }

    private static SceneObject Badge(SceneObject parent, string name, string text, Color color, Vector2 anchor, Vector2 pivot, Vector2 pos, Vector2 size, float fontSize = 24)
    {
        var badge = Ui.Panel(parent, name, anchor, pivot, pos, size, color, 1f).Owner;
        badge.GetComponent<Image>()!.RaycastTarget = false;
        Ui.FillLabel(badge, "Text", text, fontSize, Palette.White, TextAnchor.MiddleCenter, 2, bold: true).Wrap = false;
        return badge;
    }

    // ---- row templates -------------------------------------------------------------------------------

    /// <summary>One staffing requirement: the job picture (with the missing mark over it) left of the cell,
    /// "プログラマ Lv" and the level, and the weeks in a pill at the right.</summary>
    private static SceneObject BuildNecessaryCharacterTemplate(SceneObject templates)
    {
        var row = Ui.Node(templates, "NecessaryCharacter", Ui.TopLeft, Ui.TopLeft, Vector2.Zero, new Vector2(254, 44));
        row.AddComponent<CharacterObject>();
        Ui.StretchNode(row, "Back", -52, 0, 0, 0).AddComponent(new Image { Color = Palette.Chip, Roundness = 0.5f, RaycastTarget = false });
        Ui.Picture(row, "CharacterImage", null, Ui.Left, Ui.Right, new Vector2(-8, 0), new Vector2(42, 42));
        // The mark sits on the picture's corner, so the job stays recognisable under it.
        var missing = Ui.Picture(row, "Missing", Ui.Sprite("UI/Missing"), Ui.Left, Ui.Center, new Vector2(-12, 10), new Vector2(30, 30));
        missing.Color = Color.White;
        var job = Ui.Label(row, "JobInfo", "", 20, Palette.Ink, TextAnchor.MiddleCenter, Ui.TopLeft, Ui.Center, Vector2.Zero, new Vector2(120, 26), bold: true);
        job.Wrap = false;
        var level = Ui.Label(row, "LevelInfo", "", 30, Palette.Primary, TextAnchor.MiddleCenter, Ui.TopLeft, Ui.Left, Vector2.Zero, new Vector2(30, 40), bold: true);
        level.Wrap = false;
        var term = Ui.Panel(row, "TermInfo", Ui.Right, Ui.Right, new Vector2(-5, 0), new Vector2(82, 32), Palette.Navy.WithAlpha(0.85f), 1f).Owner;
        term.GetComponent<Image>()!.RaycastTarget = false;
        Ui.FillLabel(term, "Text", "", 19, Palette.White, TextAnchor.MiddleCenter, 1, bold: true).Wrap = false;
        return row;
    }

    /// <summary>A project row: name and reward, the goal star, the "進行中" tag, the requirements, and the Palette.Veil
    /// shown while the company cannot staff it. A tap opens who would go.</summary>
    private static SceneObject BuildProjectRow(SceneObject parent, string name, SceneObject necessaryTemplate,
        SceneObject? asignContent, SceneObject? asignTemplate)
    {
        const float baseHeight = 112;
        var row = Ui.Node(parent, name, Ui.Top, Ui.Top, Vector2.Zero, new Vector2(-20, baseHeight + 44));
        row.AddComponent(new Image { Color = Palette.Row, Roundness = 0.12f, BorderColor = Palette.PaperEdge, BorderWidth = 3 });
        row.AddComponent<Button>();
        var stripe = Ui.Node(row, "Stripe", Ui.TopLeft, Ui.TopLeft, new Vector2(12, -16), new Vector2(8, 62));
        stripe.AddComponent(new Image { Color = Palette.Ok, Roundness = 1f, RaycastTarget = false });
        // The Palette.Veil greys the card under its texts, so an unavailable project still reads clearly.
        var disabled = Ui.StretchNode(row, "DisabledObject");
        disabled.AddComponent(new Image { Color = Palette.Veil, Roundness = 0.12f });
        var info = Ui.Label(row, "ProjectInfo", "", 26, Palette.Ink, TextAnchor.UpperLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(30, -14), new Vector2(470, 80), bold: true);
        var grid = Ui.Node(row, "NecessaryCharacterList", Ui.TopLeft, Ui.TopLeft, new Vector2(14, -98), new Vector2(624, 44));
        var goal = Ui.Node(row, "GoalObject", Ui.TopRight, Ui.TopRight, new Vector2(-12, -10), new Vector2(124, 48));
        var star = Ui.Picture(goal, "Star", Ui.Sprite("UI/Goal"), Ui.Left, Ui.Left, Vector2.Zero, new Vector2(46, 46));
        if (star.Sprite == null) { star.Color = Palette.Accent; star.Roundness = 1f; }
        Ui.Label(goal, "Label", "目標", 26, Palette.Accent, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(52, 0), new Vector2(72, 46), bold: true).Wrap = false;
        var tag = Badge(row, "ProgressTag", "進行中", Palette.Primary, Ui.TopRight, Ui.TopRight, new Vector2(-14, -62), new Vector2(112, 34), 22);
        row.AddComponent(new ProjectObject
        {
            necessaryCharacterListContent = grid,
            necessaryCharacterTemplate = necessaryTemplate,
            asignCharacterListContent = asignContent,
            asignCharacterTemplate = asignTemplate,
            disabledObject = disabled,
            goalObject = goal,
            progressTagObject = tag,
            info = info,
        });
        grid.AddComponent(new RequirementGrid { resizeTarget = row.GetComponent<RectTransform>(), baseHeight = baseHeight });
        goal.SetActive(false);
        tag.SetActive(false);
        return row;
    }

    /// <summary>An employee card: picture, job name, the three-line name/level/salary, and a button at the right.</summary>
    private static SceneObject BuildCharacterCard(SceneObject parent, string name, string buttonLabel, bool withEntry)
    {
        var row = Ui.Node(parent, name, Ui.Top, Ui.Top, Vector2.Zero, new Vector2(-20, 148));
        row.AddComponent(new Image { Color = Palette.Row, Roundness = 0.12f, BorderColor = Palette.PaperEdge, BorderWidth = 3 });
        if (withEntry) row.AddComponent<CharacterObject>();
        PictureSlot(row, "CharacterImage", Ui.Left, Ui.Left, new Vector2(20, 0), new Vector2(116, 116));
        Ui.Label(row, "JobInfo", "", 30, Palette.Primary, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(160, -12), new Vector2(300, 40), bold: true).Wrap = false;
        Ui.Label(row, "CharacterInfo", "", 24, Palette.Ink, TextAnchor.UpperLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(162, -54), new Vector2(280, 92));
        if (buttonLabel.Length > 0)
            Ui.Button(row, "EmployButton", buttonLabel, Palette.Ok, Ui.Right, Ui.Right, new Vector2(-18, 0), new Vector2(176, 84), null, 30);
        return row;
    }

    // ---- the screens ---------------------------------------------------------------------------------

}
