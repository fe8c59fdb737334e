using System.Numerics;
using Engine;
using Game.Rules.Simulation;

namespace Game;

/// <summary>Watching the day's best year: its recorded choices are played through the game's own scenes at the
/// chosen speed, in a record of its own that is never written; nothing is saved or uploaded, and Escape leaves.</summary>
public static class DailyWatch
{
    /// <summary>The record's slot while watching; never written to the data folder.</summary>
    public const string SlotFileName = "DailyWatch";

    public static YearRecording? Recording { get; private set; }
    public static DailyBest? Best { get; private set; }
    public static float Speed { get; private set; } = 1;
    /// <summary>Set when the scenes could not follow the recording (a turn the player had continued from a save).</summary>
    public static string? Problem { get; internal set; }

    public static bool Active => Recording != null;

    static DailyWatch() => GameState.RegisterReset(End);

    /// <summary>Prepares the game scene to play <paramref name="best"/>; false when its choices cannot be read or were
    /// recorded under other rules.</summary>
    public static bool Begin(DailyBest best, float speed)
    {
        YearRecording recording;
        try { recording = YearRecording.Parse(best.Choices); }
        catch (FormatException) { return false; }
        if (recording.rulesVersion != RulesVersion.Current || recording.takeOver != null) return false;
        DailyGame.Leave();
        SaveData.UseSlot(SlotFileName);
        SaveData.Instance.Delete();
        Recording = recording;
        Best = best;
        Speed = Math.Clamp(speed, 0.25f, 16f);
        Problem = null;
        Platform.TimeScale = Speed;
        FlowMachine.Globals.SetBool("newgame", true);
        FlowMachine.Globals.SetBool("tutorial", false);
        return true;
    }

    /// <summary>Back to the ordinary game's record at the ordinary speed.</summary>
    public static void End()
    {
        if (Recording == null) return;
        Recording = null;
        Best = null;
        Platform.TimeScale = 1;
        SaveData.UseSlot(SaveData.FileName);
    }
}

/// <summary>Plays a watched year's choices through the game scene's own controls, one press at a time with a pause
/// between them: the slot stops on the recorded number, the route takes the recorded steps, towns get the recorded
/// projects, hiring takes the recorded candidates. Where the year has come to its end it waits for the player.</summary>
public sealed class DailyWatchDriver : Component
{
    /// <summary>Game time between two presses, so the year can be followed.</summary>
    public const float Pace = 0.45f;
    public GameController? controller;
    public SceneObject? banner;
    public Text? bannerText;
    private float wait = Pace;
    private List<Character> drawn = new();
    private int drawnTurn = -1;

    public override void Awake()
    {
        banner?.SetActive(DailyWatch.Active);
        if (DailyWatch.Active && bannerText != null)
            bannerText.Content = "観戦中　" + DailyWatch.Best?.NickName + "　" + GameController.FormatScore(DailyWatch.Best?.Score ?? 0) + " ポイント　×" + DailyWatch.Speed + "　Escでもどる";
    }

    public override void Update(float dt)
    {
        if (!DailyWatch.Active) return;
        if (Platform.BackPressed)
        {
            Platform.BackPressed = false;
            if (!FadeManager.IsFadeOut) FadeManager.FadeOut(GameApp.RankingScene);
            return;
        }
        if (FadeManager.IsFading || DailyWatch.Problem != null) return;
        wait -= dt;
        if (wait > 0) return;
        if (Act()) wait = Pace;
    }

    private Scene? Scene => Owner.Scene ?? SceneManager.Current;

    /// <summary>A button a finger could press now: shown, enabled, and the one a tap at its middle would reach.
    /// A row of a list may first have to be scrolled to: <paramref name="inList"/> takes it wherever it is.</summary>
    private Button? Reachable(string name, bool inList = false)
    {
        var scene = Scene;
        if (scene == null) return null;
        foreach (var o in scene.AllObjects())
        {
            if (o.Name != name || !o.ActiveInHierarchy) continue;
            var button = o.GetComponent<Button>();
            if (button == null || !button.Interactable) continue;
            if (inList) return button;
            if (UiEventSystem.VisibleRect(o) is not UiRect r) continue;
            var hit = UiEventSystem.HitTest(scene, r.Center);
            if (hit != null && UiEventSystem.HandlerOf(hit) == button) return button;
        }
        return null;
    }

    private bool Press(string name) => Reachable(name)?.Click() == true;

    private bool Diverged(string what)
    {
        DailyWatch.Problem = "記録どおりに再生できませんでした（" + what + "）";
        if (bannerText != null) bannerText.Content = DailyWatch.Problem + "　Escでもどる";
        return false;
    }

    private bool Act()
    {
        var watched = DailyWatch.Recording!;
        var log = YearLog.Current;
        var state = controller?.gameCtrlFsm?.CurrentState;
        if (state is SceneBuilders.SGameClear or SceneBuilders.SGameOver || log == null) return false;
        int turn = log.turns.Count - 1; // the turn under way; the slot starts the next one
        var done = turn >= 0 ? log.turns[turn] : null;
        var want = turn >= 0 && turn < watched.turns.Count ? watched.turns[turn] : null;

        if (Press("InitialStartButton")) return true;
        if (Reachable("StopButton") is { } stop)
        {
            if (turn + 1 >= watched.turns.Count) return Diverged("スロット");
            var slot = Scene?.FindComponent<SlotController>();
            if (slot != null) slot.ForcedStop = watched.turns[turn + 1].Slot;
            return stop.Click();
        }
        if (Reachable("AsignConfirmButton") is { } confirm) return confirm.Click();
        if (Reachable("LeaveTownButton") is { } leaveTown)
        {
            if (want != null && done != null && done.Projects.Count < want.Projects.Count)
                return Reachable("ProjectRow" + want.Projects[done.Projects.Count], inList: true)?.Click() == true || Diverged("案件");
            return leaveTown.Click();
        }
        if (Reachable("LeaveEmployButton") is { } leaveEmploy)
        {
            var employ = Scene?.FindComponent<EmployManager>();
            if (employ != null && drawnTurn != turn)
            {
                drawn = new List<Character>(employ.employeeList);
                drawnTurn = turn;
            }
            if (want != null && done != null && employ != null && done.Hires.Count < want.Hires.Count)
            {
                int i = want.Hires[done.Hires.Count];
                if (i >= drawn.Count) return Diverged("採用");
                employ.Employ(drawn[i]);
                return true;
            }
            return leaveEmploy.Click();
        }
        if (want != null && done != null && Reachable("ArriveButton") is { } arrive && done.Route.Count >= want.Route.Count) return arrive.Click();
        if (want != null && done != null && done.Route.Count < want.Route.Count)
        {
            int d = want.Route[done.Route.Count];
            if (Press("Cursol" + (d - 1))) return true;
        }
        foreach (var name in new[] { "TapArea", "ReportCloseButton", "GoalCloseButton" })
            if (Press(name)) return true;
        return false;
    }
}

public static partial class SceneBuilders
{
    /// <summary>The watch driver and its banner; idle unless a year is being watched.</summary>
    private static void AddDailyWatch(Scene scene, GameController controller)
    {
        var canvas = Ui.Canvas(scene, "WatchCanvas", 40);
        var banner = Ui.Panel(canvas, "WatchBanner", Ui.Top, Ui.Top, new Vector2(0, -132), new Vector2(680, 52), DailyColor.WithAlpha(0.92f), 0.5f).Owner;
        var text = Ui.FillLabel(banner, "WatchBannerText", "", 22, Palette.White, TextAnchor.MiddleCenter, 4, bold: true);
        banner.GetComponent<Image>()!.RaycastTarget = false;
        text.RaycastTarget = false;
        text.Markup = false; // it holds the player's nickname
        banner.SetActive(false);
        scene.Create("DailyWatchDriver").AddComponent(new DailyWatchDriver { controller = controller, banner = banner, bannerText = text });
    }
}
