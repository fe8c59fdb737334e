using System.Numerics;
using Engine;
using Game.Library;
using Game.MasterData;
using Game.Rules;

namespace Game;

/// <summary>The spine of the game scene: starts a new, tutorial or continued game, keeps the calendar in the
/// game machine's variables, advances the week, checks the end of the turn and starts square arrivals. It
/// reports only through the machine's events and variables.</summary>
public sealed partial class GameController : Component
{
    public FlowMachine? gameCtrlFsm;
    public SquareController? squareCtrl;
    public EventController? eventCtrl;
    public Player? player;
    public SpriteRenderer? playerSprite;
    public Sprite? initialPlayerSprite;
    public SceneObject? playerTransform;
    public Text? dateInfoText;
    public Text? moneyInfoText;
    public Text? progressCountMessageText;
    public SceneObject?[] progressCursols = new SceneObject?[4];
    public AudioMixer? mixer;
    public Stack<int> previousDirectionStack = new();
    public Image? businessIcon;
    public bool newgame;
    public bool tutorial;
    public int tutorialTurn;
    public Text? revivalMessageText;
    private TextReveal? revivalTextAnimator;
    public Text? gameOverMessageText;
    public Text? gameClearMessageText;
    public Text? gameClearReport;
    public Text? gameOverReport;
    public Text? advanceTurnMessage;
    /// <summary>Tells the player the game was saved.</summary>
    public Toast? saveToast;

    private FlowVariables Vars => gameCtrlFsm!.Variables;

    /// <summary>The live year: its one owner. The HUD and the machine read it; nothing here keeps a copy.</summary>
    private Company C => PlayData.Company;

    public override void Awake()
    {
        newgame = FlowMachine.Globals.GetBool(FlowVars.NewGame);
        tutorial = FlowMachine.Globals.GetBool(FlowVars.Tutorial);
        C.tutorial = tutorial;
        revivalTextAnimator = revivalMessageText?.GetComponent<TextReveal>();
        FadeManager.FadeIn();
        LoadSystemData();
        SetField();
        SetPlayerSpeed(1);
        SaveData.SaveFailed += OnSaveFailed;
    }

    public override void OnDestroy()
    {
        SaveData.SaveFailed -= OnSaveFailed;
        DailyGame.LineChanged -= ShowDailyLine;
        // The tutorial's set-up and turns change the record in memory without saving it; whichever way the
        // tutorial is left, the record goes back to what was saved, so a continued game is the real one.
        if (tutorial) GameData.Reload();
    }

    /// <summary>Any failed save while the game is up (the slot's, the week's, the rescue's, the reports'): the game
    /// goes on, the player is told where the saved note shows, and the next save tries again.</summary>
    private void OnSaveFailed(string reason) => saveToast?.ShowAlert(SaveFailureText.Notice(reason));

    /// <summary>Finds the collaborators by scene-object name.</summary>
    private void SetField()
    {
        var scene = Owner.Scene!;
        gameCtrlFsm ??= GetComponent<FlowMachine>();
        squareCtrl = scene.FindAny("SquareController")?.GetComponent<SquareController>();
        eventCtrl = scene.FindAny("EventController")?.GetComponent<EventController>();
        var playerObject = scene.FindAny("Player");
        player = playerObject?.GetComponent<Player>();
        playerTransform = playerObject;
        playerSprite = playerObject?.GetComponent<SpriteRenderer>() ?? playerObject?.GetComponentInChildren<SpriteRenderer>();
        initialPlayerSprite = playerSprite?.Sprite;
        dateInfoText = scene.FindAny("Date")?.GetComponent<Text>();
        moneyInfoText = scene.FindAny("Money")?.GetComponent<Text>();
    }

    public void LoadSystemData()
    {
        mixer ??= Platform.Mixer;
        PlayerSettings.Apply(mixer);
    }

    // ---- start of a game ----------------------------------------------------------------------------

    public void InitializeGame()
    {
        if (newgame)
        {
            var c = C;
            c.tutorial = tutorial;
            YearLog.StartNewGame(c, tutorial);
            c.StartNewGame();
            GameData.asignList = new List<Asign>();
            if (!tutorial) YearHistory.Start(c);
            MonthCash.Begin(c.money, partial: false);
            InitializePlayerSquare();
            ReloadDateInfo();
            ReloadMoneyInfo();
            ReloadBusinessIcon();
            if (tutorial)
            {
                tutorialTurn = 0;
                gameCtrlFsm!.SendEvent(FlowEvents.TutorialGame);
            }
            else gameCtrlFsm!.SendEvent(FlowEvents.NewGame);
        }
        else
        {
            var step = LoadGameData();
            // What happened to the cash before the save is not kept: the month is counted from here.
            MonthCash.Begin(C.money, partial: true);
            gameCtrlFsm!.SendEvent(ContinueEvent(step, C.MonthlyReportDue()));
        }
    }

    /// <summary>The machine's way into the step a continued game was saved at.</summary>
    public static string ContinueEvent(TurnStep step, bool monthlyReportDue) => step switch
    {
        TurnStep.Route => FlowEvents.ConfirmSlot,
        TurnStep.AfterAdvance => monthlyReportDue ? FlowEvents.DisplayMonthlyReport : FlowEvents.ContinueTurn,
        _ => FlowEvents.ContinueGame,
    };

    public void InitializePlayerSquare()
    {
        if (player == null || squareCtrl == null) return;
        player.CurrentSquare = squareCtrl.GetStartSquare();
        PlacePiece();
    }

    private void PlacePiece()
    {
        if (playerTransform != null && player?.CurrentSquare != null)
            playerTransform.WorldPosition = player.CulcCurrentPosition();
    }

    /// <summary>A continued game: the company takes the saved year and the random source and recording their saved
    /// position; returns the step of the turn the save was written at.</summary>
    public TurnStep LoadGameData()
    {
        var c = C;
        var record = SaveData.Instance;
        string? phase = YearLog.ContinueGame(c);
        var step = record.ContinueStep(phase);
        record.RestoreInto(c, step);
        Vars.SetInt(FlowVars.ProgressCount, step == TurnStep.Route ? record.progressCount : 0);
        YearHistory.Load(YearHistory.IndexOf(c));
        player?.LoadCurrentSquare(record.currentSquarePosition);
        // A board changed since the save leaves no square matched: start from the start square then.
        if (player != null && player.CurrentSquare == null) player.CurrentSquare = squareCtrl?.GetStartSquare();
        ReloadLoadGameData();
        return step;
    }

    private void ReloadLoadGameData()
    {
        ReloadDateInfo();
        ReloadMoneyInfo();
        // The weather icon shows the staff's workload at once rather than the scene's default picture.
        ReloadBusinessIcon();
        PlacePiece();
    }

    // ---- displays ------------------------------------------------------------------------------------

    public static string DateText(int year, int month, int week) => year + "年度" + month + "月" + week + "週";

    public void ReloadDateInfo()
    {
        if (dateInfoText != null) dateInfoText.Content = DateText(C.year, C.month, C.week);
    }

    public void ReloadMoneyInfo()
    {
        if (moneyInfoText != null) moneyInfoText.Content = CommonLibrary.FormatMoney(PlayData.money);
    }

    /// <summary>Workload of the staff: everyone free is rainy, mostly free cloudy, otherwise sunny.</summary>
    public static string BusinessIconPath(int employees, int free)
    {
        if (employees == 0) return "BusinessIcon/Sunny";
        float r = (float)free / employees;
        if (r == 1f) return "BusinessIcon/Rainy";
        return r > 0.5f ? "BusinessIcon/Cloudy" : "BusinessIcon/Sunny";
    }

    public void ReloadBusinessIcon()
    {
        if (businessIcon == null) return;
        var path = BusinessIconPath(PlayData.characterList.Count, PlayData.FreeCharacterList().Count);
        var texture = Resources.Load<Texture>(path);
        businessIcon.Sprite = texture == null ? null : Sprite.Whole(texture, new Vector2(0.5f, 0.5f));
    }

    // ---- the weekly step -----------------------------------------------------------------------------

    /// <summary>What the last weekly step paid in (projects and the goal bonus) and whether it paid salaries.</summary>
    public int LastWeekIncome { get; private set; }
    public bool LastWeekSalaries { get; private set; }

    public void AdvanceTurn()
    {
        var c = C;
        int goalBefore = c.record.goalProjectId;
        bool goalWasDone = c.record.isCompletedGoalProject;
        int reportedBefore = c.record.reportProjectIdList.Count;
        var report = c.Advance();
        LastWeekIncome = report.Paid + report.GoalBonus;
        LastWeekSalaries = report.MonthChanged;
        MonthCash.Add(MonthCash.Rewards, report.Paid);
        MonthCash.Add(MonthCash.GoalBonus, report.GoalBonus);
        MonthCash.Add(MonthCash.Salaries, -report.Salaries);
        YearHistory.Record(c);
        var completed = c.record.reportProjectIdList.Skip(reportedBefore).ToList();
        string summary = WeekSummaryText(report.Paid, report.MonthChanged) + CompletedNames(completed);
        summary += GoalNews(report.GoalCompleted, report.GoalBonus > 0)
                   + QuarterEndNews(report.QuarterStarted, goalWasDone || report.GoalCompleted, report.GoalBonus, goalBefore)
                   + MoneyWarningNews(report.MonthChanged);
        if (advanceTurnMessage != null)
        {
            advanceTurnMessage.Content = summary;
            advanceTurnMessage.GetComponent<TextReveal>()?.Play();
        }
        ReloadBusinessIcon();
        ReloadDateInfo();
        ReloadMoneyInfo();
        if (GameData.autoSave && !tutorial)
        {
            GameData.canContinue = true;
            Save("advance");
        }
        gameCtrlFsm!.SendEvent(report.MonthChanged ? FlowEvents.DisplayMonthlyReport : FlowEvents.Confirm);
    }

    /// <summary>What the week did for the goal: the goal project finished, the bonus paid.</summary>
    public static string GoalNews(bool goalDoneNow, bool bonusPaid)
    {
        string bonus = CommonLibrary.FormatMoney(SystemSettings.GoalProjectMoney);
        if (bonusPaid) return "\n目標達成のボーナス" + bonus + "を受け取りました！";
        if (goalDoneNow) return "\n目標のプロジェクトを達成！ボーナス" + bonus + "は次の四半期の初めに入ります。";
        return "";
    }

    /// <summary>The projects the week completed, by name: "（完了：社内ポータルサイト構築）".</summary>
    public static string CompletedNames(IEnumerable<int> projectIds)
    {
        var master = ProjectMaster.Load();
        var names = projectIds.Select(id => master.GetProjectById(id)?.displayName).OfType<string>().ToList();
        return names.Count == 0 ? "" : "\n（完了：" + string.Join("、", names) + "）";
    }

    /// <summary>At a quarter's end, what the goal came to: reached and paid (told by <see cref="GoalNews"/>), or missed.</summary>
    public static string QuarterEndNews(bool quarterStarted, bool goalReached, int bonusPaid, int goalProjectId)
    {
        if (!quarterStarted || goalReached || bonusPaid > 0) return "";
        var project = ProjectMaster.Load().GetProjectById(goalProjectId);
        var name = project == null ? "" : "（" + project.displayName + "）";
        return "\n前の四半期の目標" + name + "は未達成でした。ボーナス" + CommonLibrary.FormatMoney(SystemSettings.GoalProjectMoney) + "はもらえません。";
    }

    /// <summary>In the last week of a month: a warning when the cash will not cover the salaries paid next week.</summary>
    private string MoneyWarningNews(bool monthChanged)
    {
        if (monthChanged || C.week != 4) return "";
        int payroll = ReportManager.Payroll();
        return PlayData.money < payroll ? "\n※ 来週の給料" + CommonLibrary.FormatMoney(payroll) + "に所持金が足りません！" : "";
    }

    public static string WeekSummaryText(int paid, bool monthChanged)
    {
        var text = paid != 0 ? "完了したプロジェクトがあるため" + paid + "万所持金が増えました。" : "今週完了したプロジェクトはありません。";
        if (monthChanged) text += "社員に給料を支払いました。";
        return text;
    }

    public void AdvanceTutorialTurn()
    {
        tutorialTurn++;
        C.AdvanceTutorialWeek();
        ReloadDateInfo();
        ReloadMoneyInfo();
        gameCtrlFsm!.SendEvent(FlowEvents.Confirm);
    }

    // ---- saving --------------------------------------------------------------------------------------

    public void Save() => Save("slot");

    /// <summary>Saves the game as a snapshot of the live company and, with it, the year's record of choices; the
    /// snapshot says where in the turn it was taken, so a continued game enters that step. <paramref name="phase"/>
    /// names the save in the year's record.</summary>
    private void Save(string phase)
    {
        var m = mixer ?? Platform.Mixer;
        m.GetFloat("BGMVolume", out var bgm);
        m.GetFloat("SEVolume", out var se);
        var sq = player?.CurrentSquare;
        SaveData.Instance.TakeSnapshot(C, sq == null ? null : new[] { sq.position[0], sq.position[1] });
        GameData.bgmVolume = bgm;
        GameData.seVolume = se;
        // The save and its year's record succeed or fail together: the record first, and put back when the save
        // after it fails, so the files on disk are always a pair.
        byte[]? yearBefore = null;
        if (!tutorial && !DailyWatch.Active)
        {
            yearBefore = YearLog.Snapshot();
            try { YearLog.Write(C, phase); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Debug.LogError("the year's record could not be written: " + e.GetType().Name + ": " + e.Message);
                SaveData.ReportSaveFailure(SaveFailureText.Reason(e));
                return;
            }
        }
        if (GameData.Save())
        {
            YearHistory.Save();
            saveToast?.Show("セーブしました");
        }
        else if (!tutorial && !DailyWatch.Active) YearLog.Restore(yearBefore);
    }

    // ---- the turn's event ----------------------------------------------------------------------------

    public void ExecTurnEvent()
    {
        var run = eventCtrl == null ? null : C.PickEvent();
        if (run != null && eventCtrl!.Take(run) is { } picked)
        {
            eventCtrl.execEvent = picked;
            gameCtrlFsm!.SendEvent(run.Regular ? FlowEvents.ExecRegularEvent : FlowEvents.ExecRandomEvent);
            return;
        }
        ReloadDateInfo();
        ReloadMoneyInfo();
        gameCtrlFsm!.SendEvent(FlowEvents.Complete);
    }

    public bool ExecTurnRegularEvent() => eventCtrl?.ExecRegularEvent(C.month, C.week) ?? true;
    public bool ExecTurnRandomEvent() => eventCtrl?.ExecRandomEvent(C.month, C.week) ?? true;

    public void FinishTurnEvent()
    {
        ReloadDateInfo();
        ReloadMoneyInfo();
    }

    // ---- end of the turn -----------------------------------------------------------------------------

    /// <summary>The flow event of each end of a turn: one event, so the machine never has to pick among several.</summary>
    public static string EndEvent(TurnEnd end) => end switch
    {
        TurnEnd.Rescue => FlowEvents.Revival,
        TurnEnd.Clear => FlowEvents.GameClear,
        TurnEnd.GameOver => FlowEvents.GameOver,
        _ => FlowEvents.Confirm,
    };

    /// <summary>The end of the turn: the year's end first, then a bankruptcy (rescued once); one event for the outcome.</summary>
    public void CheckGameOverOrClear()
    {
        int before = C.money;
        var end = C.End();
        if (end == TurnEnd.Rescue)
        {
            rescuedFrom = before;
            MonthCash.Add(MonthCash.Rescue, C.money - before);
        }
        // The rescue changes the cash for good: it is saved at once, with the turn over.
        if (end == TurnEnd.Rescue && !tutorial) Save("end");
        gameCtrlFsm!.SendEvent(EndEvent(end));
    }

    /// <summary>The cash just before the rescue, to say what it gave.</summary>
    private int rescuedFrom;

    /// <summary>"所持金 -116万円 → 1000万円（+1116万円）".</summary>
    public static string RescueText(int from, int to) =>
        "所持金 " + CommonLibrary.FormatMoney(from) + " → " + CommonLibrary.FormatMoney(to) + "（" + MonthCash.Signed(to - from) + "）\n隠し資産はもうありません";

    public void Revival()
    {
        if (revivalMessageText != null)
            revivalMessageText.Content = "お金がなくなったため一度だけ隠し資産を使いました！\n" + RescueText(rescuedFrom, C.money);
        revivalTextAnimator?.Play();
        ReloadMoneyInfo();
    }

    public void LoadTitleScene() => FadeManager.FadeOut(GameApp.TitleScene);

    /// <summary>The end of the tutorial: back to the title.</summary>
    public void LeaveTutorial() => LoadTitleScene();

    // ---- arrival on a square -------------------------------------------------------------------------

    public void StartSquareEvent()
    {
        initialPlayerSprite = playerSprite?.Sprite;
        Vars.Set(FlowVars.Square, player?.CurrentSquare?.Owner);
        // A job square whose jobs nobody holds has nothing to announce: its one page comes with the outcome.
        if (!tutorial && IsJobSquareForNobody(player?.CurrentSquare)) { gameCtrlFsm!.SendEvent(FlowEvents.Confirm); return; }
        gameCtrlFsm!.SendEvent(FlowEvents.DisplayMessage);
    }

    public static bool IsJobSquareForNobody(SquareObject? square) =>
        square?.GetComponent<JobObject>() is { } job && job.jobNameArray.Length > 0
        && !job.jobNameArray.Any(n => PlayData.characterList.Any(x => x.jobTypeName == n));

    public bool DisplayFirstSquareMessage() => player?.CurrentSquare?.InitializeMessage() ?? true;
    public bool DisplayNextSquareMessage() => player?.CurrentSquare?.ContinueMessage() ?? true;

    public void StartSquareTypeEvent()
    {
        var sq = Vars.GetObject<SceneObject>(FlowVars.Square)?.GetComponent<SquareObject>();
        if (sq == null) return;
        if (sq.IsTown) gameCtrlFsm!.SendEvent(FlowEvents.TownEvent);
        else if (sq.IsJob) gameCtrlFsm!.SendEvent(FlowEvents.JobEvent);
        else if (sq.IsEmploy) gameCtrlFsm!.SendEvent(FlowEvents.EmployEvent);
    }

    public void CurrentJobEvent() => player?.CurrentSquare?.JobEvent();
}
