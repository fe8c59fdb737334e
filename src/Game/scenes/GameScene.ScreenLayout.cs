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
        Manager<OtherManager>("OtherManager");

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
        BuildReportScreen(r, s, templates);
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
    private static SceneObject ScreenFrame(SceneObject parent, string name, string title, string subtitle, Color accent,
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

    private static float HeaderBottom(string subtitle) => 10 + (subtitle.Length > 0 ? 110 : 84);

    private static Button FooterButton(SceneObject card, string name, string label, Color color, Action onClick, float x = 0, float width = 380) =>
        Ui.Button(card, name, label, color, Ui.Bottom, Ui.Bottom, new Vector2(x, 18), new Vector2(width, Metrics.FooterButtonHeight), onClick, TextStyles.FooterButtonSize);

    /// <summary>A list filling the card between the heading and the foot.</summary>
    private static ScrollView CardList(SceneObject card, string name, float top, float bottom, float cardHeight, float spacing = 12)
    {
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

    private static Text EmptyLabel(SceneObject parent, string text, float y)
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

    private static void BuildInitialCharacterScreen(GameSceneRefs r, ScreenSet s, SceneObject templates)
    {
        const string sub = "前の会社の社員を1人だけ連れて行けます";
        s.Initial = ScreenFrame(r.Panels, "InitialCharacterScreen", "社員の引き継ぎ", sub, Palette.Primary, out var card);
        float h = card.GetComponent<RectTransform>()!.SizeDelta.Y;
        var list = CardList(card, "CharacterList", HeaderBottom(sub) + 14, 130, h);
        var empty = EmptyLabel(card, "引き継げる社員はいません", -(HeaderBottom(sub) + 60));
        var m = s.InitialManager;
        m.characterListContent = list.Content;
        m.characterTemplate = BuildCharacterCard(templates, "InitialCharacterRow", "引き継ぐ", true);
        m.emptyObject = empty.Owner;
        FooterButton(card, "InitialStartButton", "はじめる", Palette.Accent, () => r.Machine.SendEvent(FlowEvents.Confirm));
    }

    private static void BuildTownScreen(GameSceneRefs r, ScreenSet s)
    {
        const string sub = "受けるプロジェクトを選んでください";
        s.Town = ScreenFrame(r.Panels, "TownScreen", "", sub, Palette.TownAccent, out var card);
        float h = card.GetComponent<RectTransform>()!.SizeDelta.Y;
        var header = card.Find("Header")!;
        var townImage = PictureSlot(header, "TownImage", Ui.Right, Ui.Right, new Vector2(-14, 0), new Vector2(150, 90));
        var title = header.Find("Title")!.GetComponent<Text>()!;
        title.Owner.Name = "TownName";
        float top = HeaderBottom(sub) + 8;
        BuildMissingLegend(card, top);
        var list = CardList(card, "ProjectList", top + 48, 130, h);
        var m = s.TownManager;
        m.projectListContent = list.Content;
        m.townNameText = title;
        m.townImage = townImage;
        FooterButton(card, "LeaveTownButton", "街を出る", Palette.Navy, () => r.Machine.SendEvent(FlowEvents.Leave));
        // Tells who went and for how long once a project is taken.
        var done = Ui.Panel(card, "AsignToast", Ui.Bottom, Ui.Bottom, new Vector2(0, 130), new Vector2(620, 170), Palette.Ok, 0.2f);
        done.RaycastTarget = false;
        Ui.FillLabel(done.Owner, "Text", "", 26, Palette.White, TextAnchor.MiddleCenter, 12, bold: true);
        s.AsignToast = done.Owner.AddComponent(new Toast { holdSeconds = 2.6f });
    }

    /// <summary>What the marks of the list mean, above it.</summary>
    private static void BuildMissingLegend(SceneObject card, float top)
    {
        var legend = Ui.Node(card, "MissingLegend", Ui.Top, Ui.Top, new Vector2(0, -top), new Vector2(listWidth - 20, 40));
        var mark = Ui.Picture(legend, "Mark", Ui.Sprite("UI/Missing"), Ui.Left, Ui.Left, Vector2.Zero, new Vector2(36, 36));
        if (mark.Sprite == null) { mark.Color = Palette.Danger; mark.Roundness = 1f; }
        Ui.Label(legend, "Text", "の職種は空いている社員が足りません", 22, Palette.Muted, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(44, 0), new Vector2(560, 36)).Wrap = false;
    }

    private static void BuildAsignConfirm(GameSceneRefs r, ScreenSet s, SceneObject templates)
    {
        var root = Ui.StretchNode(r.Panels, "AsignConfirm");
        Ui.Dimmer(root);
        var card = Ui.Card(root, "Card", Ui.Center, Ui.Center, new Vector2(0, -30), new Vector2(640, 800)).Owner;
        var header = Ui.Panel(card, "Header", Ui.Top, Ui.Top, new Vector2(0, -10), new Vector2(620, 84), Palette.Accent, 0.25f).Owner;
        Ui.Label(header, "Title", "このメンバーで始めますか？", 36, Palette.White, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(26, 0), new Vector2(580, 60), bold: true).Wrap = false;
        s.AsignProjectName = Ui.Label(card, "AsignProjectName", "", 30, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -104), new Vector2(600, 90), bold: true);
        var list = Ui.ScrollList(card, "AsignCharacterList", Ui.Top, Ui.Top, new Vector2(0, -250), new Vector2(600, 420), 10);
        s.AsignConfirmContent = list.Content;

        var row = Ui.Node(templates, "AsignCharacter", Ui.Top, Ui.Top, Vector2.Zero, new Vector2(-16, 112));
        row.AddComponent(new Image { Color = Palette.Chip, Roundness = 0.2f, RaycastTarget = false });
        PictureSlot(row, "Image", Ui.Left, Ui.Left, new Vector2(16, 0), new Vector2(88, 88));
        Ui.Label(row, "Text", "", 26, Palette.Ink, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(130, 0), new Vector2(300, 104), bold: true);
        // How many weeks this person will serve, as the staffing pairs them.
        var weeks = Ui.Panel(row, "Weeks", Ui.Right, Ui.Right, new Vector2(-18, 0), new Vector2(130, 48), Palette.Navy.WithAlpha(0.85f), 1f).Owner;
        weeks.GetComponent<Image>()!.RaycastTarget = false;
        Ui.FillLabel(weeks, "Text", "", 26, Palette.White, TextAnchor.MiddleCenter, 2, bold: true).Wrap = false;
        s.AsignCharacterTemplate = row;
        s.AsignGoalBadge = Badge(card, "AsignGoalBadge", "★ 今四半期の目標のプロジェクトです", Palette.Accent, Ui.Top, Ui.Top, new Vector2(0, -196), new Vector2(560, 44), 24);
        s.AsignGoalBadge.SetActive(false);

        Ui.Button(card, "AsignBackButton", "やめる", Palette.Muted, Ui.Bottom, Ui.Bottom, new Vector2(-150, 24), new Vector2(270, 96), () => r.Machine.SendEvent(FlowEvents.Back), 34);
        Ui.Button(card, "AsignConfirmButton", "決定", Palette.Accent, Ui.Bottom, Ui.Bottom, new Vector2(150, 24), new Vector2(270, 96), () => s.TownManager.ConfirmAsign(), 34);
        root.SetActive(false);
        s.AsignConfirm = root;
    }

    private static void BuildEmployScreen(GameSceneRefs r, ScreenSet s, SceneObject templates)
    {
        const string sub = "何人でも採用できます（給料は毎月払います）";
        s.Employ = ScreenFrame(r.Panels, "EmployScreen", "社員の採用", sub, Palette.EmployAccent, out var card);
        float h = card.GetComponent<RectTransform>()!.SizeDelta.Y;
        var list = CardList(card, "EmployeeList", HeaderBottom(sub) + 14, 170, h);
        var empty = EmptyLabel(card, "応募者はもういません", -(HeaderBottom(sub) + 60));
        var m = s.EmployManager;
        m.employeeListContent = list.Content;
        m.employeeTemplate = BuildCharacterCard(templates, "EmployeeRow", "採用する", false);
        // What the month's salaries come to if this one is hired.
        Ui.Label(m.employeeTemplate, "PayrollAfter", "", 20, Palette.Muted, TextAnchor.MiddleRight, Ui.BottomRight, Ui.BottomRight, new Vector2(-18, 4), new Vector2(300, 28), bold: true).Wrap = false;
        s.EmployPayroll = Ui.Label(card, "EmployPayrollInfo", "", 26, Palette.Ink, TextAnchor.MiddleCenter, Ui.Bottom, Ui.Bottom, new Vector2(0, 124), new Vector2(620, 40), bold: true);
        s.Employ.AddComponent(new ScreenRefresh { Refresh = () => ShowEmployPayroll(s) });
        m.emptyObject = empty.Owner;
        FooterButton(card, "LeaveEmployButton", "採用を終える", Palette.Navy, () => r.Machine.SendEvent(FlowEvents.Leave));
    }

    /// <summary>Entries of メニュー, top to bottom: object name, label, event sent, icon.</summary>
    private static readonly (string Name, string Label, string Event, string Icon)[] menuEntries =
    {
        ("StaffListButton", "社員一覧", "OPEN_STAFF", "UI/People"),
        ("CompanyButton", "会社の構成", "OPEN_COMPANY", "UI/Menu"),
        ("ProjectListButton", "進行中のプロジェクト", "OPEN_PROJECTS", "UI/Briefcase"),
        ("GoalButton", "今四半期の目標", "OPEN_GOAL", "UI/Goal"),
        ("MenuToTitleButton", "タイトルへ", "TO_TITLE", "UI/Menu"),
    };

    private static void BuildMenuScreen(GameSceneRefs r, ScreenSet s)
    {
        const float step = 124, first = -120;
        float height = -first + menuEntries.Length * step + 150;
        s.Menu = ScreenFrame(r.Panels, "MenuScreen", "メニュー", "", Palette.Navy, out var card, top: 180, height: height, width: 600);
        float y = first;
        foreach (var (name, label, ev, icon) in menuEntries)
        {
            var e = ev;
            var color = e == "TO_TITLE" ? Palette.Muted : Palette.Primary;
            var button = Ui.Button(card, name, label, color, Ui.Top, Ui.Top, new Vector2(0, y), new Vector2(500, 104), () => r.Machine.SendEvent(e), 34);
            Ui.Picture(button.Owner, "Icon", Ui.Sprite(icon), Ui.Left, Ui.Left, new Vector2(24, 0), new Vector2(56, 56));
            button.Owner.Find("Text")!.GetComponent<RectTransform>()!.Stretch(70, 4, 4, 4);
            y -= step;
        }
        FooterButton(card, "MenuBackButton", "戻る", Palette.Muted, () => r.Machine.SendEvent(FlowEvents.Back), 0, 320);
        // The same settings card as on the title, over everything of the game but the fade.
        var settings = BuildSettingsCard(Ui.Canvas(r.Scene, "SettingsCanvas", 40));
        // The scene's keys press the top-most back button, which is the card's while it is open.
        settings.handleBack = false;
        KeyShortcut.On(settings.Owner.Find("SettingsCard/SettingsCloseButton")!, "Escape");
        Ui.Button(card, "MenuSettingsButton", "設定", Palette.Primary, Ui.TopRight, Ui.TopRight, new Vector2(-22, -20), new Vector2(150, 64), settings.Open, 28);
    }

    private static void BuildStaffScreen(GameSceneRefs r, ScreenSet s, SceneObject templates)
    {
        s.Staff = ScreenFrame(r.Panels, "StaffScreen", "社員一覧", "", Palette.Navy, out var card);
        float h = card.GetComponent<RectTransform>()!.SizeDelta.Y;
        float top = HeaderBottom("");
        var summary = Ui.Label(card, "AllCharacterInfo", "", 30, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -top - 8), new Vector2(640, 50), bold: true);
        summary.Wrap = false;
        var list = CardList(card, "CharacterList", top + 66, 130, h);
        var row = BuildCharacterCard(templates, "StaffRow", "", true);
        var town = Ui.Picture(row, "ProjectTownImage", null, Ui.TopRight, Ui.TopRight, new Vector2(-20, -14), new Vector2(150, 88));
        town.PreserveAspect = false;
        town.Roundness = 0.2f;
        Ui.Label(town.Owner, "RestTerm", "", 24, Palette.Danger, TextAnchor.MiddleCenter, Ui.Bottom, Ui.Top, new Vector2(0, -4), new Vector2(170, 32), bold: true).Wrap = false;
        var m = s.CharacterManager;
        m.allCharacterInfoText = summary;
        m.characterListContent = list.Content;
        m.characterTemplate = row;
        FooterButton(card, "StaffBackButton", "戻る", Palette.Muted, () => r.Machine.SendEvent(FlowEvents.Back), 0, 320);
    }

    private static void BuildCompanyScreen(GameSceneRefs r, ScreenSet s)
    {
        s.Company = ScreenFrame(r.Panels, "CompanyScreen", "会社の構成", "", Palette.Navy, out var card);
        var panel = Ui.Node(card, "CompanyGraph", Ui.Top, Ui.Top, new Vector2(0, -HeaderBottom("") - 10), new Vector2(listWidth, 880));
        const float ring = 420;
        var ringPos = new Vector2(0, -16);
        var track = Ui.Node(panel, "Track", Ui.Top, Ui.Top, ringPos, new Vector2(ring, ring));
        track.AddComponent(new Image { Color = Color.FromBytes(0xE6, 0xE6, 0xEC), FillMethod = FillMethod.Radial360, FillAmount = 1, RingInner = 0.56f, RaycastTarget = false });
        var m = s.CompanyManager;
        var graphs = new SceneObject[6];
        for (int i = 0; i < 6; i++)
        {
            graphs[i] = Ui.Node(panel, CompanyManager.JobOrder[i], Ui.Top, Ui.Top, ringPos, new Vector2(ring, ring));
            graphs[i].AddComponent(new Image { FillMethod = FillMethod.Radial360, FillAmount = 0, FillClockwise = true, RingInner = 0.56f, RaycastTarget = false });
        }
        m.totalText = Ui.Label(panel, "Total", "", 40, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Center, new Vector2(0, ringPos.Y - ring / 2), new Vector2(220, 120), bold: true);
        // The legend: one line per job with its colour, picture, head count and share.
        var legend = Ui.Node(panel, "GraphName", Ui.Top, Ui.Top, new Vector2(0, ringPos.Y - ring - 24), new Vector2(600, 6 * 60));
        for (int i = 0; i < 6; i++)
        {
            var name = CompanyManager.JobOrder[i];
            var entry = Ui.Node(legend, name, Ui.Top, Ui.Top, new Vector2(0, -i * 60), new Vector2(600, 54));
            entry.AddComponent(new Image { Color = Palette.Chip, Roundness = 0.4f, RaycastTarget = false });
            Ui.Panel(entry, "Image", Ui.Left, Ui.Left, new Vector2(16, 0), new Vector2(30, 30), Color.White, 0.3f).RaycastTarget = false;
            var icon = Ui.Picture(entry, "Icon", ScreenParts.JobSprite(name), Ui.Left, Ui.Left, new Vector2(56, 0), new Vector2(48, 48));
            if (icon.Sprite == null) icon.Color = Color.Clear;
            Ui.Label(entry, "Label", "", 26, Palette.Ink, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(116, 0), new Vector2(300, 50), bold: true).Wrap = false;
            Ui.Label(entry, "Count", "", 26, Palette.Ink, TextAnchor.MiddleRight, Ui.Right, Ui.Right, new Vector2(-20, 0), new Vector2(170, 50), bold: true).Wrap = false;
        }
        m.characterDetailInfoTransform = panel;
        m.programmerGraph = graphs[0];
        m.salesGraph = graphs[1];
        m.secretaryGraph = graphs[2];
        m.designerGraph = graphs[3];
        m.evangelistGraph = graphs[4];
        m.partTimeJobGraph = graphs[5];
        FooterButton(card, "CompanyBackButton", "戻る", Palette.Muted, () => r.Machine.SendEvent(FlowEvents.Back), 0, 320);
    }

    private static void BuildProjectsScreen(GameSceneRefs r, ScreenSet s, SceneObject templates)
    {
        s.Projects = ScreenFrame(r.Panels, "ProjectsScreen", "進行中のプロジェクト", "", Palette.Primary, out var card);
        float h = card.GetComponent<RectTransform>()!.SizeDelta.Y;
        float top = HeaderBottom("");
        var total = Ui.Label(card, "AllProjectInfo", "", 30, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -top - 8), new Vector2(640, 50), bold: true);
        total.Wrap = false;
        var list = CardList(card, "ProjectList", top + 66, 130, h);
        var empty = EmptyLabel(card, "進行中のプロジェクトはありません", -(top + 130));

        var row = Ui.Node(templates, "ProgressProjectRow", Ui.Top, Ui.Top, Vector2.Zero, new Vector2(-20, 250));
        row.AddComponent(new Image { Color = Palette.Row, Roundness = 0.1f, BorderColor = Palette.PaperEdge, BorderWidth = 3, RaycastTarget = false });
        Ui.Label(row, "ProjectInfo", "", 26, Palette.Ink, TextAnchor.UpperLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(24, -14), new Vector2(600, 80), bold: true);
        Ui.Node(row, "CharacterList", Ui.TopLeft, Ui.TopLeft, new Vector2(20, -92), new Vector2(600, 150));

        var member = Ui.Node(templates, "AsignCharacterTile", Ui.TopLeft, Ui.Center, Vector2.Zero, new Vector2(122, 148));
        member.AddComponent(new Image { Color = Palette.Chip, Roundness = 0.2f, RaycastTarget = false });
        PictureSlot(member, "CharacterImage", Ui.Top, Ui.Top, new Vector2(0, -8), new Vector2(64, 64));
        Ui.Label(member, "NameInfo", "", 20, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -82), new Vector2(120, 28), bold: true).Wrap = false;
        var term = Ui.Panel(member, "TermInfo", Ui.Bottom, Ui.Bottom, new Vector2(0, 8), new Vector2(100, 28), Palette.Navy.WithAlpha(0.85f), 1f).Owner;
        term.GetComponent<Image>()!.RaycastTarget = false;
        Ui.FillLabel(term, "Text", "", 18, Palette.White, TextAnchor.MiddleCenter, 1, bold: true).Wrap = false;

        var m = s.ProjectManager;
        m.allProjectInfoText = total;
        m.projectListContent = list.Content;
        m.projectTemplate = row;
        m.asignCharacterTemplate = member;
        m.emptyObject = empty.Owner;
        FooterButton(card, "ProjectsBackButton", "戻る", Palette.Muted, () => r.Machine.SendEvent(FlowEvents.Back), 0, 320);
    }

    private static void BuildMapTownScreen(GameSceneRefs r, ScreenSet s, SceneObject projectRow)
    {
        const string sub = "この街で受けられるプロジェクト";
        s.MapTown = ScreenFrame(r.Panels, "MapTownScreen", "", sub, Palette.TownAccent, out var card);
        float h = card.GetComponent<RectTransform>()!.SizeDelta.Y;
        var title = card.Find("Header/Title")!.GetComponent<Text>()!;
        title.Owner.Name = "TownName";
        float top = HeaderBottom(sub) + 8;
        BuildMissingLegend(card, top);
        var list = CardList(card, "ProjectList", top + 48, 130, h);
        var m = s.MapTownManager;
        m.projectListContent = list.Content;
        m.projectTemplate = projectRow;
        m.townNameText = title;
        FooterButton(card, "MapTownBackButton", "戻る", Palette.Muted, () => { m.Reset(); r.Machine.SendEvent(FlowEvents.Back); }, 0, 320);
    }

    private static void BuildReportScreen(GameSceneRefs r, ScreenSet s, SceneObject templates)
    {
        s.Report = ScreenFrame(r.Panels, "ReportScreen", "月次レポート", "", Palette.Accent, out var card);
        float top = HeaderBottom("") + 16;
        Ui.Label(card, "CompletedLabel", "完了したプロジェクト", 28, Palette.Muted, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(34, -top), new Vector2(600, 40), bold: true);
        var list = Ui.ScrollList(card, "ProjectList", Ui.Top, Ui.Top, new Vector2(0, -top - 46), new Vector2(listWidth, 330), 8);
        var empty = EmptyLabel(card, "完了したプロジェクトはありません", -top - 80);
        var total = Ui.Label(card, "AllProjectInfo", "", 32, Palette.Ink, TextAnchor.MiddleRight, Ui.Top, Ui.Top, new Vector2(0, -top - 386), new Vector2(620, 50), bold: true);
        total.Wrap = false;
        Ui.Panel(card, "Divider", Ui.Top, Ui.Top, new Vector2(0, -top - 446), new Vector2(620, 3), Palette.PaperEdge, 0f);

        var pay = Ui.Panel(card, "PayrollBox", Ui.Top, Ui.Top, new Vector2(0, -top - 462), new Vector2(620, 80), Palette.Chip, 0.3f).Owner;
        Ui.Label(pay, "Caption", "今月の人件費", 24, Palette.Muted, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(24, 0), new Vector2(200, 40), bold: true).Wrap = false;
        var payroll = Ui.Label(pay, "AllCharacterInfo", "", 32, Palette.Ink, TextAnchor.MiddleRight, Ui.Right, Ui.Right, new Vector2(-24, 0), new Vector2(380, 60), bold: true);
        payroll.Wrap = false;
        var netBox = Ui.Panel(card, "NetBox", Ui.Top, Ui.Top, new Vector2(0, -top - 552), new Vector2(620, 80), Palette.Chip, 0.3f).Owner;
        Ui.Label(netBox, "Caption", "今月の収支（報酬−給料）", 24, Palette.Muted, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(24, 0), new Vector2(330, 40), bold: true).Wrap = false;
        var net = Ui.Label(netBox, "NetInfo", "", 34, Palette.Ink, TextAnchor.MiddleRight, Ui.Right, Ui.Right, new Vector2(-24, 0), new Vector2(260, 60), bold: true);
        net.Wrap = false;
        var goalBox = Ui.Panel(card, "GoalBox", Ui.Top, Ui.Top, new Vector2(0, -top - 642), new Vector2(620, 150), Palette.Chip, 0.3f).Owner;
        var star = Ui.Picture(goalBox, "Star", Ui.Sprite("UI/Goal"), Ui.TopLeft, Ui.TopLeft, new Vector2(18, -12), new Vector2(52, 52));
        if (star.Sprite == null) { star.Color = Palette.Accent; star.Roundness = 1f; }
        Ui.Label(goalBox, "Caption", "今四半期の目標", 24, Palette.Muted, TextAnchor.MiddleLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(82, -18), new Vector2(260, 40), bold: true).Wrap = false;
        var goal = Ui.Label(goalBox, "GoalProjectProgressInfo", "", 36, Palette.Danger, TextAnchor.MiddleRight, Ui.TopRight, Ui.TopRight, new Vector2(-24, -10), new Vector2(200, 56), bold: true);
        goal.Wrap = false;
        var goalName = Ui.Label(goalBox, "GoalProjectName", "", 24, Palette.Ink, TextAnchor.UpperLeft, Ui.TopLeft, Ui.TopLeft, new Vector2(24, -70), new Vector2(572, 74), bold: true);
        var warning = Ui.Label(card, "MoneyWarning", "", 26, Palette.Danger, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -top - 804), new Vector2(620, 70), bold: true);
        warning.Owner.SetActive(false);

        var row = Ui.Node(templates, "ReportProjectRow", Ui.Top, Ui.Top, Vector2.Zero, new Vector2(-20, 64));
        row.AddComponent(new Image { Color = Palette.Row, Roundness = 0.3f, BorderColor = Palette.PaperEdge, BorderWidth = 2, RaycastTarget = false });
        Ui.Panel(row, "Dot", Ui.Left, Ui.Left, new Vector2(18, 0), new Vector2(16, 16), Palette.Ok, 1f).RaycastTarget = false;
        Ui.Label(row, "ProjectInfo", "", 26, Palette.Ink, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(46, 0), new Vector2(580, 56), bold: true).Wrap = false;

        var m = s.ReportManager;
        m.goalProjectProgressInfoText = goal;
        m.allCharacterInfoText = payroll;
        m.allProjectInfoText = total;
        m.projectListContent = list.Content;
        m.projectTemplate = row;
        m.emptyObject = empty.Owner;
        m.netText = net;
        m.goalNameText = goalName;
        m.moneyWarningText = warning;
        FooterButton(card, "ReportCloseButton", "閉じる", Palette.Accent, () => m.QuitReport(), 0, 320);
    }

    private static void BuildGoalScreen(GameSceneRefs r, ScreenSet s, SceneObject necessary)
    {
        s.Goal = ScreenFrame(r.Panels, "GoalScreen", "今四半期の目標", "", Palette.Accent, out var card);
        float top = HeaderBottom("") + 16;
        var star = Ui.Picture(card, "GoalStar", Ui.Sprite("UI/Goal"), Ui.Top, Ui.Top, new Vector2(0, -top), new Vector2(130, 130));
        if (star.Sprite == null) { star.Color = Palette.Accent; star.Roundness = 1f; }
        var message = Ui.Label(card, "GoalMessage", "", 32, Palette.Ink, TextAnchor.MiddleCenter, Ui.Top, Ui.Top, new Vector2(0, -top - 140), new Vector2(620, 150), bold: true);
        message.Owner.AddComponent<TextReveal>();

        var townBox = Ui.Panel(card, "TownBox", Ui.Top, Ui.Top, new Vector2(0, -top - 306), new Vector2(620, 150), Palette.Chip, 0.2f).Owner;
        var townImage = PictureSlot(townBox, "TownImage", Ui.Left, Ui.Left, new Vector2(18, 0), new Vector2(190, 118));
        Ui.Label(townBox, "TownCaption", "目標の街", 22, Palette.Muted, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(238, 30), new Vector2(200, 36), bold: true).Wrap = false;
        var townText = Ui.Label(townBox, "TownText", "", 40, Palette.Ink, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(236, -14), new Vector2(220, 60), bold: true);
        townText.Wrap = false;
        var badgeAt = new Vector2(-20, 0);
        var badgeSize = new Vector2(150, 56);
        var done = Badge(townBox, "CompletedObject", "達成", Palette.Ok, Ui.Right, Ui.Right, badgeAt, badgeSize, 30);
        var going = Badge(townBox, "InProgressObject", "進行中", Palette.Primary, Ui.Right, Ui.Right, badgeAt, badgeSize, 30);
        var notYet = Badge(townBox, "NotCompletedObject", "未着手", Palette.Danger, Ui.Right, Ui.Right, badgeAt, badgeSize, 30);

        var bonus = Ui.Panel(card, "GoalBonus", Ui.Top, Ui.Top, new Vector2(0, -top - 470), new Vector2(620, 64), Palette.Accent.WithAlpha(0.16f), 0.5f).Owner;
        Ui.FillLabel(bonus, "Text", "四半期のうちに完了すると ボーナス" + Library.CommonLibrary.FormatMoney(SystemSettings.GoalProjectMoney), 26,
            Palette.Ink, TextAnchor.MiddleCenter, 4, bold: true);
        var holder = Ui.Node(card, "GoalProject", Ui.Top, Ui.Top, new Vector2(0, -top - 552), new Vector2(listWidth, 300));
        var row = BuildProjectRow(holder, "ProjectRow", necessary, null, null);
        var rt = row.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);

        var m = s.GoalManager;
        m.projectObject = row.GetComponent<ProjectObject>();
        m.townText = townText;
        m.townImage = townImage;
        m.completedObject = done;
        m.inProgressObject = going;
        m.notCompletedObject = notYet;
        m.messageText = message;
        FooterButton(card, "GoalCloseButton", "OK", Palette.Accent, () => r.Machine.SendEvent(FlowEvents.Confirm), 0, 320);
    }
}
