/*
 * Builds the board in the world, the screens laid over it, and the machine states for walking a
 * route and inspecting the map. BuildBoard has to run before DefineSlotAndRoute, which looks up
 * the camera controller, the map manager and the piece by name. BuildBoardUi creates the canvases
 * with their panels hidden, hands the widgets it must update to the GameController, and returns
 * the rest for the states to show and hide. Buttons ask the machine whether it can take an event
 * before acting, so a tap in the wrong state does nothing. ReachMarks and CursolLayout then
 * project board positions to the screen each frame to keep the tap targets and arrows in place.
 */
using System.Numerics;
using Engine;

namespace Game;

public static partial class SceneBuilders
{
    // States of the slot, the route and map inspection besides the spine's.

    /// <summary>The camera frames the piece a little above the screen's centre, clear of the bottom buttons.</summary>
    public static readonly Vector3 CameraOffset = new(0, -0.8f, -10);

    /// <summary>The square tiles' size in world units.</summary>
    public const float TileSize = 1f;

    /// <summary>The board: roads, squares, the piece and the camera that follows it.</summary>
    private static void BuildBoard(Scene scene, SceneObject camera)
    {
        var cam = camera.GetComponent<Camera2D>();
        if (cam != null) cam.Background = BoardPalette.Ground;

        var board = scene.Create("Board");
        var roads = new SceneObject("Roads", board);
        // Roads name their ends by square id, so both ids must exist in BoardLayout.
        foreach (var (from, to) in BoardLayout.Roads) BuildRoad(roads, BoardLayout.Get(from), BoardLayout.Get(to));

        var map = scene.Create("MapManager").AddComponent<MapManager>();
        SquareObject? start = null;
        foreach (var plan in BoardLayout.Squares)
        {
            var square = BuildSquare(board, plan);
            // BuildSquare adds a WorldClickable to each tile, which is why the lookup is not
            // checked. The tile starts with clicks disabled; the map inspection states switch them
            // on and off through the MapManager.
            square.GetComponent<WorldClickable>()!.OnClick = () => map.OnSortiePointClick(square);
            // If several plans were marked as start, the last one would win.
            if (plan.Start) start = square;
        }

        var player = scene.Create("Player");
        // The sum binds tighter than the ?? operator: with no start square the whole left side is
        // null and the piece stands at (0, 0.5, 1). Otherwise it stands half a unit above the
        // centre of the start tile.
        var startPiece = start?.Owner.LocalPosition + new Vector3(0, 0.5f, 1) ?? new Vector3(0, 0.5f, 1);
        player.LocalPosition = startPiece;
        var shadow = new SceneObject("Shadow", player) { LocalPosition = new Vector3(0, -0.4f, 0) };
        shadow.AddComponent(new WorldRect { Size = new Vector2(0.62f, 0.16f), Color = new Color(0, 0, 0, 0.28f), Roundness = 1f, SortingOrder = 48 });
        var pieceSprite = Ui.Sprite("Board/Player");
        if (pieceSprite == null)
        {
            // Without its picture the piece is a badge with the company's mark.
            var badge = new SceneObject("Badge", player);
            badge.AddComponent(new WorldRect { Size = new Vector2(0.72f, 0.72f), Color = BoardPalette.Piece, BorderColor = Color.White, BorderWidth = 0.06f, Roundness = 1f, SortingOrder = 49 });
            badge.AddComponent(new WorldLabel { Text = "社", Height = 0.36f, Color = Color.White, Bold = true, SortingOrder = 52 });
        }
        player.AddComponent(new SpriteRenderer { Sprite = pieceSprite, Size = new Vector2(0.9f, 0.9f), SortingOrder = 50 });
        player.AddComponent(new Player { currentSquare = start });

        // Placed by the same offset as the tracking view. For a start tile at the origin the piece
        // is at (0, 0.5, 1) and the camera at (0, -0.3, -9).
        camera.LocalPosition = startPiece + CameraOffset;
        camera.AddComponent(new CameraController { trackingTarget = player });
    }

    /// <summary>
    /// Draws a road as two lines on the same path: the wider edge colour below, the narrower fill
    /// above. Widths of 0.34 and 0.24 leave a rim of 0.05 on each side. Both sorting orders lie
    /// under the tiles' shadows at -7, so the road ends vanish beneath the tiles.
    /// </summary>
    private static void BuildRoad(SceneObject parent, SquarePlan a, SquarePlan b)
    {
        var road = new SceneObject("Road_" + a.Id + "_" + b.Id, parent);
        var from = new Vector2(a.Position.X, a.Position.Y);
        var to = new Vector2(b.Position.X, b.Position.Y);
        road.AddComponent(new LineRenderer { From = from, To = to, Width = 0.34f, Color = BoardPalette.RoadEdge, SortingOrder = -12 });
        road.AddComponent(new LineRenderer { From = from, To = to, Width = 0.24f, Color = BoardPalette.Road, SortingOrder = -11 });
    }

    /// <summary>
    /// Makes one tile with its picture, its names and the component for its kind. The sorting
    /// orders form a stack that new parts must fit into: shadow -7, fill -6, reach ring -5, icon
    /// -4, the icon's sign and the job tag -3, small text -2. The far names at 20 and the piece
    /// from 48 up lie over them.
    /// </summary>
    private static SquareObject BuildSquare(SceneObject board, SquarePlan plan)
    {
        var o = new SceneObject("Square_" + plan.Id, board) { Tag = "Square", LocalPosition = plan.Position };
        var (fill, edge) = BoardPalette.Of(plan.Kind);
        new SceneObject("Shadow", o) { LocalPosition = new Vector3(0.04f, -0.07f, 0) }
            .AddComponent(new WorldRect { Size = new Vector2(TileSize, TileSize), Color = new Color(0, 0, 0, 0.18f), Roundness = 0.35f, SortingOrder = -7 });
        o.AddComponent(new WorldRect
        {
            Size = new Vector2(TileSize, TileSize), Color = fill, Roundness = 0.35f,
            BorderColor = plan.Start ? BoardPalette.StartEdge : edge, BorderWidth = plan.Start ? 0.09f : 0.06f, SortingOrder = -6,
        });

        // The start square has its own picture whatever its kind. Other pictures are found by the
        // name of the enum value, so renaming a SquareKind member also changes the path that is
        // loaded.
        string iconPath = plan.Start ? "Board/Start" : "Board/" + plan.Kind;
        BuildIcon(o, Ui.Sprite(iconPath), plan);

        switch (plan.Kind)
        {
            case SquareKind.Town:
                o.AddComponent(new TownObject { townId = plan.TownId });
                // If the master data or the town is missing, the name falls back to empty text and
                // the board is still built.
                var town = Resources.Load<MasterData.TownMaster>("MasterData/TownMaster")?.GetTown(plan.TownId);
                Label(o, "Name", town?.displayName ?? "", new Vector2(0, -0.25f), 0.27f, Color.White);
                FarName(o, town?.displayName ?? "");
                break;
            case SquareKind.Job:
                o.AddComponent(new JobObject { jobNameArray = plan.Jobs });
                JobTag(o, plan.Jobs);
                break;
            case SquareKind.Employ:
                o.AddComponent<EmployObject>();
                // The start label is chosen inside the Employ case, so a start square of another
                // kind would keep that kind's usual labels.
                Label(o, "Name", plan.Start ? "スタート" : "採用", new Vector2(0, -0.26f), plan.Start ? 0.21f : 0.24f, Color.White);
                break;
        }
        var square = o.AddComponent(new SquareObject { startSquare = plan.Start });
        // Disabled here because a tile should answer taps during map inspection, not while a route
        // is being walked.
        o.AddComponent(new WorldClickable { Size = new Vector2(TileSize, TileSize), Enabled = false });
        // The ring shown while the route can end here: over the tile's fill, under its picture and names.
        var ring = new SceneObject("ReachRing", o);
        // The ring measures 1.14 units against the tile's 1, so it reaches 0.07 past each side.
        // ReachMarks finds it by the name ReachRing and switches it on and off, which makes the
        // name part of the contract.
        ring.AddComponent(new WorldRect { Size = new Vector2(TileSize + 0.14f, TileSize + 0.14f), Color = Color.Clear, Roundness = 0.4f,
            BorderColor = BoardPalette.Reach, BorderWidth = 0.08f, SortingOrder = -5 });
        ring.SetActive(false);
        return square;
    }

    /// <summary>
    /// Puts the kind's picture in the upper part of the tile, leaving the lower part for the name.
    /// Without a sprite it builds a badge instead.
    /// </summary>
    private static void BuildIcon(SceneObject square, Sprite? sprite, SquarePlan plan)
    {
        var icon = new SceneObject("Icon", square) { LocalPosition = new Vector3(0, 0.14f, 0) };
        if (sprite != null)
        {
            icon.AddComponent(new SpriteRenderer { Sprite = sprite, Size = new Vector2(0.5f, 0.5f), SortingOrder = -4 });
            return;
        }
        // Missing pictures: a round badge with a sign of the kind.
        icon.AddComponent(new WorldRect { Size = new Vector2(0.48f, 0.48f), Color = new Color(1, 1, 1, 0.9f), Roundness = 1f, SortingOrder = -4 });
        // Start is tested before the kind, as with the picture path. A sign of two letters, such
        // as UP, takes the smaller height of 0.2 so that it fits the 0.48 badge; a single
        // character takes 0.27.
        string sign = plan.Start ? "★" : plan.Kind switch { SquareKind.Town => "街", SquareKind.Job => "UP", _ => "求" };
        icon.AddComponent(new WorldLabel { Text = sign, Height = sign.Length > 1 ? 0.2f : 0.27f, Color = BoardPalette.Of(plan.Kind).Edge, Bold = true, SortingOrder = -3 });
    }

    private static void Label(SceneObject parent, string name, string text, Vector2 at, float height, Color color)
    {
        new SceneObject(name, parent) { LocalPosition = new Vector3(at, 0) }
            .AddComponent(new WorldLabel { Text = text, Height = height, Color = color, Bold = true, SortingOrder = -2 });
    }

    /// <summary>A town's name in large letters on a plate, for the view of the whole board.</summary>
    private static void FarName(SceneObject square, string name)
    {
        // BuildBoardUi gathers these objects by the name FarName and gives them to MapZoom, so the
        // name must stay the same on both sides. They start hidden.
        var far = new SceneObject("FarName", square) { LocalPosition = new Vector3(0, -0.12f, 0) };
        // The plate's width follows the number of characters: a name of three gives 3 * 0.46 + 0.3
        // = 1.68 units.
        far.AddComponent(new WorldRect { Size = new Vector2(name.Length * 0.46f + 0.3f, 0.66f), Color = BoardPalette.Town.Edge,
            BorderColor = Color.White, BorderWidth = 0.05f, Roundness = 0.5f, SortingOrder = 20 });
        new SceneObject("Text", far).AddComponent(new WorldLabel { Text = name, Height = 0.44f, Color = Color.White, Bold = true, SortingOrder = 21 });
        far.SetActive(false);
    }

    /// <summary>A Job square's job kinds, on a tag hanging below the tile.</summary>
    private static void JobTag(SceneObject square, string[] jobs)
    {
        const float line = 0.24f;
        // Two jobs give 2 * 0.24 + 0.08 = 0.56: one line per job and a margin of 0.04 at top and
        // bottom.
        float height = jobs.Length * line + 0.08f;
        var names = jobs.Select(JobObject.JobDisplayName).ToArray();
        // The square must list at least one job, since Max throws on an empty sequence. The
        // longest name sets the width, with 0.9 as the least: four characters give 0.92, while
        // three would give 0.73 and are raised to 0.9.
        float width = Math.Max(0.9f, names.Max(n => n.Length) * 0.19f + 0.16f);
        // The tag's top edge stays at -0.42 however many jobs it lists, because half the height is
        // taken off as well. The tile ends at -0.5, so the tag overlaps it slightly and grows
        // downwards.
        var tag = new SceneObject("JobTag", square) { LocalPosition = new Vector3(0, -0.42f - height / 2, 0) };
        tag.AddComponent(new WorldRect { Size = new Vector2(width, height), Color = BoardPalette.TagPaper, BorderColor = BoardPalette.Job.Edge, BorderWidth = 0.035f, Roundness = 0.4f, SortingOrder = -3 });
        for (int i = 0; i < names.Length; i++)
        {
            // Counts down from the top edge to the middle of each row. With two jobs the rows lie
            // at 0.28 - 0.04 - 0.12 = 0.12 and at -0.12.
            float y = height / 2 - 0.04f - line * (i + 0.5f);
            new SceneObject("Job" + i, tag) { LocalPosition = new Vector3(0, y, 0) }
                .AddComponent(new WorldLabel { Text = names[i], Height = 0.19f, Color = BoardPalette.TagInk, Bold = true, SortingOrder = -2 });
        }
    }

    // ---- the route and map inspection: their screens and the machine's states (the slot has its own file) ----

    private static void DefineSlotAndRoute(GameSceneRefs r)
    {
        // The UI comes first because the states below take its panels as arguments. It also adds
        // MapZoom to the camera object and collects the town plates, so the board must already
        // stand.
        var ui = BuildBoardUi(r);
        var m = r.Machine;
        var c = r.Controller;
        var slot = ui.Slot;
        var camera = r.Scene.FindAny("Main Camera")!.GetComponent<CameraController>()!;
        var map = r.Scene.FindAny("MapManager")!.GetComponent<MapManager>()!;
        var piece = r.Scene.FindAny("Player");
        // The hint asks for a tap to go on. Map inspection borrows the same message panel without
        // waiting for a tap, so it hides the hint and must show it again on leaving.
        var tapHint = r.GeneralMessage.Find("TapHint");
        // The map's town view lists the projects of the square tapped here.
        foreach (var townView in r.Scene.FindComponents<MapTownManager>(includeInactive: true))
        {
            // This reaches the MapTownManager components that exist at this moment, inactive ones
            // included. The selected square is passed as a function, so the view reads the latest
            // tap and not the one from setup.
            townView.mapManager = map;
            townView.selectedSquare = () => map.SelectedSquareObject;
        }

        DefineSlot(r, ui);

        // T2: the route, one square per step.
        m.State(SRoute)
            .Do(c.InitializeCursol)
            .Then(SRouteSelect);
        // Entered again after each finished walk and on return from the map, so everything that
        // depends on the piece's square is prepared anew here: arrows, reachable squares and the
        // offer to stop.
        m.State(SRouteSelect)
            .Do(camera.TrackingOn)
            .Show(ui.RouteUi, ui.CursolRoot)
            .Do(c.PrepareSelectCursol)
            .Do(c.MarkReachableSquares)
            .Do(c.OfferArrival)
            .On(FlowEvents.Move, SRouteWalk)
            .On(FlowEvents.Arrive, SRouteEnd)
            .On(FlowEvents.Map, SMapEnter)
            .On(FlowEvents.Menu, SMenuOpen);
        // Hiding the arrows' root also stops ReachMarks from offering targets, as its marks live
        // under that root; during the walk it lights the planned path alone. The piece, its target
        // and its speed are passed as functions, so one state serves every step.
        m.State(SRouteWalk)
            .Hide(ui.CursolRoot)
            .Do(r.Sounds.Step)
            .MoveTo(() => piece, c.WalkTarget, c.WalkSpeed)
            .Then(SRouteWalkNext);
        // ContinueWalk sends Move while there is another square to walk to, which loops back to
        // SRouteWalk. Otherwise the route choice opens again.
        m.State(SRouteWalkNext)
            .Do(c.ContinueWalk)
            .On(FlowEvents.Move, SRouteWalk)
            .Then(SRouteSelect);
        m.State(SRouteEnd)
            .Hide(ui.RouteUi, ui.CursolRoot)
            .Then(SArrival);
        m.State(SMenuOpen)
            .Hide(ui.RouteUi, ui.CursolRoot)
            .Then(SMenu);

        // Map inspection: drag the map, tap a square to read what it offers.
        m.State(SMapEnter)
            .Hide(ui.RouteUi, ui.CursolRoot, r.GeneralMessage)
            .Do(ui.Zoom.Begin)
            .Then(SMapMode);
        // Entered again after each tapped square. Zoom.Begin therefore has its own state before
        // this one, so that it runs once per visit and pairs with the single Zoom.End in
        // SMapLeave. Tracking is turned off before dragging is turned on, as both move the camera.
        m.State(SMapMode)
            .Show(ui.MapPanel)
            .Do(camera.TrackingOff)
            .Do(camera.DragMoveOn)
            .Do(() => map.SetSquaresTappable(true), "squares tappable")
            .On(FlowEvents.GoSearchSquare, SMapSquare)
            .On(FlowEvents.Back, SMapLeave);
        // Shows the tapped square's text and returns to the map without waiting, so the text stays
        // up while the player drags or taps another square. Only a town leads further, to its own
        // view.
        m.State(SMapSquare)
            .Hide(tapHint)
            .Show(r.GeneralMessage)
            .Do(map.SquareInfo)
            .On(FlowEvents.GoSearchTown, SMapTownOpen)
            .On(FlowEvents.GoSearchJob, SMapMode)
            .On(FlowEvents.GoSearchEmploy, SMapMode)
            .Then(SMapMode);
        // Tapping and dragging are off while the town view is open, so the board beneath does not
        // react. SMapMode turns both on again when it is entered.
        m.State(SMapTownOpen)
            .Do(() => map.SetSquaresTappable(false), "squares not tappable")
            .Do(camera.DragMoveOff)
            .Then(SMapTown);
        // Undoes what map inspection changed. The zoom ends before tracking resumes, and the tap
        // hint returns for the messages that do wait for a tap.
        m.State(SMapLeave)
            .Hide(ui.MapPanel, r.GeneralMessage)
            .Show(tapHint)
            .Do(() => map.SetSquaresTappable(false), "squares not tappable")
            .Do(camera.DragMoveOff)
            .Do(ui.Zoom.End)
            .Do(camera.TrackingOn)
            .Then(SRouteSelect);
    }

    /// <summary>What the arrows' colours mean, under the top bar while the route is chosen.</summary>
    private static void BuildArrowLegend(SceneObject routeUi)
    {
        var legend = Ui.Panel(routeUi, "ArrowLegend", Ui.Top, Ui.Top, new Vector2(0, -140), new Vector2(600, 40), Palette.Paper.WithAlpha(0.92f), 0.5f).Owner;
        // The legend only informs, so it lets taps through to what lies below; the dots do the
        // same.
        legend.GetComponent<Image>()!.RaycastTarget = false;
        (string Text, Color Color)[] entries =
        [
            ("矢印の先：", Color.Clear), ("町", SystemSettings.TownColor), ("ジョブ", SystemSettings.JobColor), ("採用", SystemSettings.EmployColor),
            ("もどる", GameController.BackArrowColor),
        ];
        // Running left edge of the next item. The heading has five characters, so it takes 5 * 21
        // + 14 = 119 and moves the edge from 14 to 133. The town entry then puts its dot at 133
        // and its word at 161.
        float x = 14;
        foreach (var (text, color) in entries)
        {
            // A fully transparent colour marks an entry without a dot, which is how the heading is
            // written in the same list.
            if (color.A > 0)
            {
                var dot = Ui.Panel(legend, "Dot", Ui.Left, Ui.Left, new Vector2(x, 0), new Vector2(22, 22), color, 1f, Palette.Ink.WithAlpha(0.5f), 2);
                dot.RaycastTarget = false;
                x += 28;
            }
            float w = text.Length * 21 + 14;
            Ui.Label(legend, "Label", text, 20, Palette.Ink, TextAnchor.MiddleLeft, Ui.Left, Ui.Left, new Vector2(x, 0), new Vector2(w, 36), bold: true).Wrap = false;
            x += w;
        }
    }

    /// <summary>One ring per square at most; each frame the rings follow the squares they mark.</summary>
    private static void BuildReachMarks(SceneObject cursolRoot, GameController c)
    {
        var root = Ui.StretchNode(cursolRoot, "ReachMarks");
        // Mark i belongs to the square that the controller's ReachableAt(i) answers for, so this
        // array must keep the length and order of BoardLayout.Squares.
        var rects = new RectTransform[BoardLayout.Squares.Length];
        for (int i = 0; i < rects.Length; i++)
        {
            // A copy for the click handler: the loop variable is shared by the closures and would
            // have its final value by the time of a tap.
            int index = i;
            var o = Ui.Node(root, "ReachMark" + i, Ui.BottomLeft, Ui.Center, Vector2.Zero, new Vector2(112, 112));
            // Seen as the ring on the board; here only the place a tap lands.
            o.AddComponent(new Image { Color = Palette.HitOnly });
            // Asks again at the moment of the tap, so a mark whose square is no longer reachable
            // does nothing.
            o.AddComponent(new Button { OnClick = () => { if (c.ReachableAt(index) is { } sq) c.WalkTo(sq); } });
            rects[i] = o.GetComponent<RectTransform>()!;
            o.SetActive(false);
        }
        // On the canvas, which stays active, so the rings are placed on the frame they are shown.
        cursolRoot.Parent!.AddComponent(new ReachMarks { marks = rects, controller = c });
    }

    /// <summary>The screens of the slot, the route and map inspection.</summary>
    private sealed class BoardUi
    {
        public required SlotController Slot { get; init; }
        public required SceneObject SlotPanel { get; init; }
        public required Button StopButton { get; init; }
        public required Text SlotCaption { get; init; }
        public required SceneObject RouteUi { get; init; }
        public required SceneObject CursolRoot { get; init; }
        public required SceneObject MapPanel { get; init; }
        public required MapZoom Zoom { get; init; }

        /// <summary>
        /// Stopping leaves the caption alone, so the result written by ShowSlotResult is not
        /// overwritten; the prompt comes back when the reel is released for a new spin.
        /// </summary>
        public void SetSlotStopped(bool stopped)
        {
            StopButton.Interactable = !stopped;
            if (!stopped) SlotCaption.Content = "ストップで\n進むマスが決まります";
        }

        public void ShowSlotResult(int count) => SlotCaption.Content = "<B>" + count + "マス</B>進めます！";
    }

    /// <summary>
    /// Creates the canvases for the route and the map, the slot panel and its controller. Panels
    /// are built once and hidden; the states only toggle them. The GameController receives direct
    /// references to the arrows, the count text, the reset and arrive buttons and the hint, so
    /// these have to be assigned before a route state runs.
    /// </summary>
    private static BoardUi BuildBoardUi(GameSceneRefs r)
    {
        var m = r.Machine;
        var c = r.Controller;
        var scene = r.Scene;

        // Route cursors, kept around the piece every frame.
        var cursolCanvas = Ui.Canvas(scene, "CursolCanvas", 12);
        var cursolRoot = Ui.StretchNode(cursolCanvas, "Cursols");
        BuildReachMarks(cursolRoot, c);
        var arrow = Ui.Sprite("Board/Arrow");
        var cursolRects = new RectTransform[4];
        string[] glyphs = { "▲", "▶", "▼", "◀" };
        for (int i = 0; i < 4; i++)
        {
            // Directions count from 1 in the order up, right, down, left, while the arrays count
            // from 0. CursolLayout relies on the same shift when it asks for the next square.
            int direction = i + 1;
            var o = Ui.Node(cursolRoot, "Cursol" + i, Ui.BottomLeft, Ui.Center, Vector2.Zero, new Vector2(80, 80));
            // The arrow picture points up; each cursor turns it towards its direction.
            o.Rotation = -90f * i;
            // Without the picture the node gets an ink border and, below, a glyph. The glyphs are
            // already drawn for their directions.
            o.AddComponent(new Image { Sprite = arrow, Color = Color.White, PreserveAspect = true, Roundness = 1f, BorderColor = arrow == null ? Palette.Ink : Color.Clear, BorderWidth = arrow == null ? 4 : 0 });
            o.AddComponent(new Button
            {
                OnClick = () =>
                {
                    // Two checks: the machine must be in a state that accepts Move, and the
                    // controller must allow this direction from the present square.
                    if (m.CanTake(FlowEvents.Move) && c.CanSelectCursol(direction)) c.SelectCursol(direction);
                },
            });
            if (arrow == null)
            {
                Ui.FillLabel(o, "Glyph", glyphs[i], 40, Palette.Ink, TextAnchor.MiddleCenter, 0, bold: true);
            }
            // The kind also as a word, so the arrows never depend on telling the tints apart.
            var kindBadge = Ui.Panel(o, "KindBadge", Ui.Center, Ui.Center, Vector2.Zero, Vector2.Zero, Palette.White, 1f, Palette.Ink, 2);
            kindBadge.RaycastTarget = false;
            var badgeRect = kindBadge.GetComponent<RectTransform>()!;
            (badgeRect.AnchorMin, badgeRect.AnchorMax) = (new Vector2(0.27f, 0.27f), new Vector2(0.73f, 0.73f));
            // Starts empty. CursolLayout finds this label by the path KindBadge/KindLabel to scale
            // its font, so neither name can change alone.
            Ui.FillLabel(kindBadge.Owner, "KindLabel", "", 20, Palette.Ink, TextAnchor.MiddleCenter, 0, bold: true).Wrap = false;
            o.AddComponent(new ForwardCursol { controller = c, direction = direction });
            c.progressCursols[i] = o;
            cursolRects[i] = o.GetComponent<RectTransform>()!;
            o.SetActive(false);
        }
        // On the canvas, which stays active, so the cursors are placed even on the frame they are shown.
        cursolCanvas.AddComponent(new CursolLayout { cursols = cursolRects, controller = c });
        cursolRoot.SetActive(false);

        // Route bar: remaining squares, map, reset, menu, and the arrive button at count 0.
        var routeCanvas = Ui.Canvas(scene, "RouteCanvas", 14);
        var routeUi = Ui.StretchNode(routeCanvas, "RouteUi");
        var bar = Ui.Panel(routeUi, "RouteBar", Ui.Bottom, Ui.Bottom, Vector2.Zero, new Vector2(720, 150), Palette.Navy.WithAlpha(0.92f), 0f).Owner;
        Ui.Button(bar, "MapButton", "マップ", Palette.Primary, Ui.Left, Ui.Left, new Vector2(18, 0), new Vector2(214, 100),
            () => { if (m.CanTake(FlowEvents.Map)) m.SendEvent(FlowEvents.Map); });
        // Reset has no event of its own. It borrows the test for Move to act only where a move
        // could be chosen, then calls the controller directly.
        c.resetButton = Ui.Button(bar, "ResetButton", "リセット", Palette.Accent, Ui.Center, Ui.Center, Vector2.Zero, new Vector2(214, 100),
            () => { if (m.CanTake(FlowEvents.Move)) c.ResetProgress(); });
        Ui.Button(bar, "MenuButton", "メニュー", BoardPalette.Menu, Ui.Right, Ui.Right, new Vector2(-18, 0), new Vector2(214, 100),
            () => { if (m.CanTake(FlowEvents.Menu)) m.SendEvent(FlowEvents.Menu); });
        var badge = Ui.Panel(routeUi, "ProgressBadge", Ui.Bottom, Ui.Bottom, new Vector2(0, 166), new Vector2(300, 84), Palette.Paper, 0.5f, Palette.Navy, 4).Owner;
        var count = Ui.FillLabel(badge, "ProgressCountMessage", GameController.ProgressCountText(0), 40, Palette.Ink, TextAnchor.MiddleCenter, 4, bold: true);
        count.Wrap = false;
        c.progressCountMessageText = count;
        var arrive = Ui.Button(routeUi, "ArriveButton", "ここに止まる", Palette.Ok, Ui.Bottom, Ui.Bottom, new Vector2(0, 268), new Vector2(400, 108),
            () => { if (m.CanTake(FlowEvents.Arrive)) m.SendEvent(FlowEvents.Arrive); }, 40).Owner;
        arrive.SetActive(false);
        c.arriveButton = arrive;
        var hintPlate = Ui.Panel(routeUi, "AtZeroHint", Ui.Bottom, Ui.Bottom, new Vector2(0, 384), new Vector2(400, 40), Palette.Navy.WithAlpha(0.88f), 0.5f);
        hintPlate.RaycastTarget = false;
        Ui.FillLabel(hintPlate.Owner, "Text", GameController.AtZeroHint, 24, Palette.White, TextAnchor.MiddleCenter, 2, bold: true).Wrap = false;
        var hint = hintPlate.Owner;
        hint.SetActive(false);
        // Like the arrive button, the hint starts hidden and is left to the controller, not to the
        // Show and Hide steps of the states.
        c.atZeroHint = hint;
        BuildArrowLegend(routeUi);
        routeUi.SetActive(false);

        // Map inspection: a back button and a hint under the top bar.
        var mapCanvas = Ui.Canvas(scene, "MapCanvas", 14);
        var mapPanel = Ui.StretchNode(mapCanvas, "MapPanel");
        var strip = Ui.Panel(mapPanel, "MapStrip", Ui.Top, Ui.Top, new Vector2(0, -132), new Vector2(720, 112), Palette.Paper.WithAlpha(0.94f), 0f).Owner;
        Ui.Button(strip, "MapBackButton", "もどる", Palette.Primary, Ui.Left, Ui.Left, new Vector2(16, 0), new Vector2(190, 84),
            () => { if (m.CanTake(FlowEvents.Back)) m.SendEvent(FlowEvents.Back); });
        Ui.Label(strip, "MapHint", "ドラッグで移動、ホイールで全体\nマスをタップすると説明が出ます", 22, Palette.Ink, TextAnchor.MiddleLeft,
            Ui.Left, Ui.Left, new Vector2(220, 0), new Vector2(340, 100));
        // The click handler is null for now because it needs the MapZoom created further down,
        // which in turn needs this button's label.
        var zoomButton = Ui.Button(strip, "MapZoomButton", "全体", BoardPalette.Menu, Ui.Right, Ui.Right, new Vector2(-16, 0), new Vector2(140, 84),
            null, 32);
        mapPanel.SetActive(false);

        var cameraObject = scene.FindAny("Main Camera")!;
        // The list of far labels is taken once, here. Town plates created later would not be
        // switched by the zoom.
        var zoom = cameraObject.AddComponent(new MapZoom
        {
            camera = cameraObject.GetComponent<Camera2D>(),
            cameraController = cameraObject.GetComponent<CameraController>(),
            boardCentre = new System.Numerics.Vector3(0.8f, 4.2f, 0),
            farLabels = scene.AllObjects().Where(o => o.Name == "FarName").ToList(),
            buttonLabel = zoomButton.Owner.Find("Text")?.GetComponent<Text>(),
        });
        // Zooming sends no event, so there is nothing for CanTake to test and the state is
        // compared directly.
        zoomButton.OnClick = () => { if (m.CurrentState == SMapMode) zoom.Toggle(); };

        var (slotPanel, stop, caption) = BuildSlotPanel(r);
        // After the stop button, so a key press stops the reel before it moves on that frame.
        var slotObject = scene.Create("SlotController");
        var spin = new SceneObject("SlotSpinSound", slotObject);
        var spinSound = spin.AddComponent(new AudioSource { Clip = Resources.Load<AudioClip>("Sound/SlotSpin"), Loop = true, MixerGroup = "SEVolume" });
        var stopSoundObject = new SceneObject("SlotStopSound", slotObject);
        var stopSound = stopSoundObject.AddComponent(new AudioSource { Clip = Resources.Load<AudioClip>("Sound/SlotStop"), MixerGroup = "SEVolume" });
        var slot = slotObject.AddComponent(new SlotController { gameCtrl = c, gameCtrlFsm = m, slotSound = spinSound, slotStopSound = stopSound });

        return new BoardUi
        {
            Slot = slot, SlotPanel = slotPanel, StopButton = stop, SlotCaption = caption,
            RouteUi = routeUi, CursolRoot = cursolRoot, MapPanel = mapPanel, Zoom = zoom,
        };
    }

}

/// <summary>Rings around the squares the remaining count can end on, with a tap target over each on the screen;
/// a tap walks the piece there.</summary>
public sealed class ReachMarks : Component
{
    /// <summary>
    /// One tap target per square, in the order of BoardLayout.Squares.
    /// </summary>
    public RectTransform[] marks = Array.Empty<RectTransform>();
    public GameController? controller;
    /// <summary>Canvas pixels at the top and the bottom that the bars cover: no target there.</summary>
    public float topBar = 132, bottomBar = 150;
    private Camera2D? camera;
    /// <summary>
    /// The rings lit on the last frame. It is the record of what to switch off, as the controller
    /// may have dropped those squares since.
    /// </summary>
    private readonly List<SceneObject> ringsShown = new();

    /// <summary>
    /// Rebuilds the display from the controller's present answers. It runs in LateUpdate so that
    /// positions set in the ordinary update of the same frame are already in place when they are
    /// projected.
    /// </summary>
    public override void LateUpdate(float dt)
    {
        var scene = Owner.Scene;
        if (scene == null || controller == null) return;
        camera ??= scene.FindComponent<Camera2D>();
        if (camera == null) return;
        // Rings show only while the route's cursors do.
        bool offered = marks.Length > 0 && marks[0].Owner.Parent is { ActiveInHierarchy: true };
        // All rings go off first and the wanted ones on again below, so no square needs to be told
        // that it has left the set. A ring listed twice, by path and by reach, does no harm.
        foreach (var r in ringsShown) r.SetActive(false);
        ringsShown.Clear();
        // A walk to a tapped ring shows its whole path first: the squares still ahead keep their rings.
        foreach (var square in controller.PlannedPath)
            if (square.Owner.Find("ReachRing") is { } ring) { ring.SetActive(true); ringsShown.Add(ring); }
        for (int i = 0; i < marks.Length; i++)
        {
            var square = controller.ReachableAt(i);
            var o = marks[i].Owner;
            if (square == null || !offered) { if (o.ActiveSelf) o.SetActive(false); continue; }
            if (square.Owner.Find("ReachRing") is { } ring) { ring.SetActive(true); ringsShown.Add(ring); }
            var centre = square.Owner.WorldPosition;
            var p = camera.WorldToScreen(centre);
            // Projects a second point one tile to the right and takes the distance in pixels, so
            // the target follows the camera's zoom. If a unit covers 90 pixels, the target is 90
            // wide and high.
            float size = (camera.WorldToScreen(centre + new System.Numerics.Vector3(SceneBuilders.TileSize, 0, 0)) - p).X;
            marks[i].AnchoredPosition = p;
            marks[i].SizeDelta = new Vector2(size, size);
            // Screen Y grows upwards here. On a screen 1280 high, a centre above 1148 or below 150
            // gets no target, so a tap there reaches the bar; the ring on the board stays lit.
            bool underBar = p.Y > Platform.ScreenHeight - topBar || p.Y < bottomBar;
            // Equal values mean the state is wrong, either active under a bar or inactive in the
            // open, so SetActive is called only on a change.
            if (o.ActiveSelf == underBar) o.SetActive(!underBar);
        }
    }
}

/// <summary>Keeps the four route cursors on the board: each sits in the gap between the piece's square and the
/// square it leads to, sized to the gap, so it never covers the next square's name.</summary>
public sealed class CursolLayout : Component
{
    public RectTransform[] cursols = Array.Empty<RectTransform>();
    /// <summary>Offsets from the piece's screen position, in canvas pixels (up, right, down, left), for a cursor
    /// with no square to lead to.</summary>
    public Vector2[] offsets = { new(0, 92), new(102, -34), new(0, -150), new(-102, -34) };
    public GameController? controller;
    /// <summary>
    /// Limits of the arrow size in canvas pixels. The lower one keeps arrows large enough to tap,
    /// even where the gap is smaller.
    /// </summary>
    public float minSize = 46, maxSize = 80;
    private Camera2D? camera;
    private SceneObject? piece;

    /// <summary>
    /// Works in two passes because the arrows share one size: the first finds each position and the
    /// narrowest gap, the second applies them. The camera and the piece are looked up once and
    /// kept; until both exist nothing is placed.
    /// </summary>
    public override void LateUpdate(float dt)
    {
        var scene = Owner.Scene;
        if (scene == null) return;
        camera ??= scene.FindComponent<Camera2D>();
        piece ??= scene.FindAny("Player");
        if (camera == null || piece == null) return;
        var p = camera.WorldToScreen(piece.WorldPosition);
        var at = controller?.player?.CurrentSquare;
        // All arrows take the size that fits the narrowest gap, so they read as one set.
        float size = maxSize;
        // The shorter array sets the count, so a missing offset leaves a cursor unplaced instead
        // of causing an index error.
        var ends = new (Vector2 Mid, bool Found)[Math.Min(cursols.Length, offsets.Length)];
        for (int i = 0; i < ends.Length; i++)
        {
            // A non-null square proves that the controller exists, hence the unchecked access. The
            // direction is the index plus 1.
            var next = at == null ? null : controller!.squareCtrl?.NextFrom(at, i + 1);
            if (at == null || next == null)
            {
                ends[i] = (p + offsets[i], false);
                continue;
            }
            var a = camera.WorldToScreen(at.Owner.WorldPosition);
            var b = camera.WorldToScreen(next.Owner.WorldPosition);
            float tile = (camera.WorldToScreen(at.Owner.WorldPosition + new System.Numerics.Vector3(SceneBuilders.TileSize, 0, 0)) - a).X;
            // Gap between the tile edges less 8 pixels of air, held between the two limits. With
            // tiles of 100 pixels, centres 170 apart give 62, centres 130 apart give 22 and are
            // raised to 46, and centres 250 apart leave the size at 80.
            size = Math.Min(size, Math.Max(minSize, Vector2.Distance(a, b) - tile - 8));
            // The middle between the two tile centres, which is also the middle of the gap. It
            // does not depend on the piece, which stands above its tile's centre.
            ends[i] = ((a + b) / 2, true);
        }
        for (int i = 0; i < ends.Length; i++)
        {
            cursols[i].AnchoredPosition = ends[i].Mid;
            cursols[i].SizeDelta = new Vector2(size, size);
            // The kind's word grows and shrinks with its arrow.
            var word = cursols[i].Owner.Find("KindBadge/KindLabel")?.GetComponent<Text>();
            // Three tenths of the arrow's size, rounded to a whole number: 24 at size 80 and 14 at
            // size 46.
            if (word != null) word.FontSize = MathF.Round(size * 0.3f);
        }
    }
}
