using System.Numerics;
using Engine;

namespace Game.Tests.Bot;

/// <summary>One thing the bot does next: tap an object, drag across the screen, or let frames pass.</summary>
public abstract record BotAction
{
    public sealed record Tap(SceneObject Target, Vector2 Point) : BotAction;
    public sealed record Drag(Vector2 From, Vector2 Delta) : BotAction;
    public sealed record Wait(int Frames) : BotAction;
}

/// <summary>Chooses what to tap on the screen in front of it.</summary>
public interface IBotPolicy
{
    BotAction Choose(BotView view, Random rng);
}

/// <summary>Plays like a curious player: taps whatever moves the game on, takes projects it can staff, hires now
/// and then, looks into the menu and the map, and sometimes backs out of a choice.</summary>
public class RandomPolicy : IBotPolicy
{
    /// <summary>Chance that a candidate on the hiring screen is hired before leaving.</summary>
    public double HireChance { get; init; } = 0.3;
    /// <summary>Chance to take an available project rather than leave the town.</summary>
    public double TakeProjectChance { get; init; } = 0.8;
    /// <summary>Chance to take the quarter's goal when the town offers it.</summary>
    public double GoalChance { get; init; } = 0.9;
    /// <summary>Chance to back out of the list of who would go.</summary>
    public double BackOutChance { get; init; } = 0.15;
    /// <summary>Chance to pick any arrow, the way back included, rather than one leading on.</summary>
    public double StepBackChance { get; init; } = 0.15;
    /// <summary>Chance to open the menu or the map while the route is chosen.</summary>
    public double LookAroundChance { get; init; } = 0.1;

    /// <summary>The title's button that starts the game the bot plays.</summary>
    public string TitleButton { get; init; } = "StartButton";

    private int menuVisits;
    private int mapTaps;
    private string lastState = "";

    /// <summary>Objects that just move the game on, in the order they are tried.</summary>
    protected static readonly string[] GoOn = ["TapArea", "ReportCloseButton", "GoalCloseButton", "StopButton"];

    public virtual BotAction Choose(BotView view, Random rng)
    {
        if (view.IsFading) return new BotAction.Wait(1);
        if (view.IsTitle) return TapOrWait(view, TitleButton);
        var state = view.State;
        if (state != lastState && state is SceneBuilders.SSlot) { menuVisits = 0; mapTaps = 0; }
        lastState = state;

        if (Tap(view, "ToTitleButton") is { } end) return end;
        if (view.Tappable("AsignConfirmButton") != null)
            return rng.NextDouble() < BackOutChance ? TapOrWait(view, "AsignBackButton") : TapOrWait(view, "AsignConfirmButton");
        if (view.Tappable("LeaveTownButton") != null) return ChooseProject(view, rng);
        if (view.Tappable("LeaveEmployButton") != null) return Hire(view, rng, "EmployButton", "LeaveEmployButton", HireChance);
        if (view.Tappable("InitialStartButton") != null) return Hire(view, rng, "EmployButton", "InitialStartButton", 0.6);
        if (Menu(view, rng) is { } menu) return menu;
        if (Map(view, rng) is { } map) return map;
        foreach (var name in GoOn)
            if (Tap(view, name) is { } go) return go;
        if (Route(view, rng) is { } route) return route;
        return new BotAction.Wait(1);
    }

    protected static BotAction? Tap(BotView view, string name)
    {
        var o = view.Tappable(name);
        return o == null ? null : new BotAction.Tap(o, view.TapPoint(o)!.Value);
    }

    protected static BotAction TapOrWait(BotView view, string name) => Tap(view, name) ?? new BotAction.Wait(1);

    protected static BotAction TapOne(BotView view, SceneObject o) => new BotAction.Tap(o, view.TapPoint(o)!.Value);

    private BotAction ChooseProject(BotView view, Random rng)
    {
        var rows = view.AllTappableStartingWith("ProjectRow");
        // The quarter's goal pays a bonus: a player takes it when he can.
        var goal = rows.FirstOrDefault(r => r.Find("GoalObject") is { ActiveSelf: true });
        if (goal != null && rng.NextDouble() < GoalChance) return TapOne(view, goal);
        if (rows.Count > 0 && rng.NextDouble() < TakeProjectChance) return TapOne(view, rows[rng.Next(rows.Count)]);
        // Rows below the view: scroll the list up to reach them, as a finger would.
        var hidden = view.HiddenStartingWith("ProjectRow");
        if (hidden.Count > 0 && rows.Count == 0 && rng.NextDouble() < TakeProjectChance && BotView.ListOf(hidden[0]) is { } list)
            return ScrollUp(list);
        return TapOrWait(view, "LeaveTownButton");
    }

    private static BotAction Hire(BotView view, Random rng, string button, string leave, double chance)
    {
        var buttons = view.AllTappable(button);
        if (buttons.Count > 0 && rng.NextDouble() < chance) return TapOne(view, buttons[rng.Next(buttons.Count)]);
        return TapOrWait(view, leave);
    }

    private BotAction? Menu(BotView view, Random rng)
    {
        foreach (var back in new[] { "StaffBackButton", "CompanyBackButton", "ProjectsBackButton", "MapTownBackButton" })
            if (Tap(view, back) is { } b) return b;
        if (view.Tappable("MenuBackButton") == null) return null;
        if (menuVisits++ < 3 && rng.NextDouble() < 0.6)
        {
            var pick = new[] { "StaffListButton", "CompanyButton", "ProjectListButton" }[rng.Next(3)];
            if (Tap(view, pick) is { } open) return open;
        }
        return TapOrWait(view, "MenuBackButton");
    }

    /// <summary>Map inspection: tap a few squares on screen (a town opens its projects), then go back.</summary>
    private BotAction? Map(BotView view, Random rng)
    {
        if (view.Tappable("MapBackButton") == null) return null;
        if (view.Tappable("TapArea") != null) return TapOrWait(view, "TapArea");
        var squares = view.TappableSquares();
        if (squares.Count > 0 && mapTaps++ < 3 && rng.NextDouble() < 0.7)
        {
            var (square, point) = squares[rng.Next(squares.Count)];
            return new BotAction.Tap(square, point);
        }
        return TapOrWait(view, "MapBackButton");
    }

    /// <summary>The route: an arrow toward a neighbour until no squares are left, then arrive; now and then the
    /// menu on the way.</summary>
    protected virtual BotAction? Route(BotView view, Random rng)
    {
        if (Tap(view, "ArriveButton") is { } arrive) return arrive;
        var cursors = Enumerable.Range(0, 4).Select(i => view.Tappable("Cursol" + i)).OfType<SceneObject>().ToList();
        if (cursors.Count == 0) return null;
        if (menuVisits < 3 && rng.NextDouble() < LookAroundChance)
        {
            menuVisits++;
            if (Tap(view, rng.Next(2) == 0 ? "MenuButton" : "MapButton") is { } look) return look;
        }
        if (rng.NextDouble() < 0.03 && Tap(view, "ResetButton") is { } reset) return reset;
        // Mostly onwards; stepping back now and then undoes a step, as a player changing his mind.
        int undo = view.Controller?.UndoDirection ?? 0;
        var onwards = cursors.Where(c => c.Name != "Cursol" + (undo - 1)).ToList();
        var pool = onwards.Count > 0 && rng.NextDouble() > StepBackChance ? onwards : cursors;
        return TapOne(view, pool[rng.Next(pool.Count)]);
    }

    protected static BotAction ScrollUp(ScrollView list)
    {
        var r = list.Owner.GetComponent<RectTransform>()!.GetRect();
        var from = new Vector2(r.Center.X, r.Y + r.Height * 0.25f);
        return new BotAction.Drag(from, new Vector2(0, r.Height * 0.5f));
    }
}
