using System.Numerics;
using Engine;
using Game.Library;
using Game.MasterData;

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

    public override void Awake()
    {
        newgame = FlowMachine.Globals.GetBool("newgame");
        tutorial = FlowMachine.Globals.GetBool("tutorial");
        revivalTextAnimator = revivalMessageText?.GetComponent<TextReveal>();
        FadeManager.FadeIn();
        LoadSystemData();
        SetField();
        SetPlayerSpeed(1);
        SaveData.SaveFailed += OnSaveFailed;
    }

    public override void OnDestroy() => SaveData.SaveFailed -= OnSaveFailed;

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
            AsignManager.InitializeAsignList();
            InitializeGameData();
            InitializePlayData();
            InitializePlayerSquare();
            InitializeDate();
            ReloadDateInfo();
            ReloadMoneyInfo();
            ReloadBusinessIcon();
            SetGoalProject();
            if (tutorial)
            {
                tutorialTurn = 0;
                gameCtrlFsm!.SendEvent("TUTORIAL_GAME");
            }
            else gameCtrlFsm!.SendEvent("NEW_GAME");
        }
        else
        {
            LoadGameData();
            gameCtrlFsm!.SendEvent(GameData.isProgress ? "CONFIRM_SLOT" : "CONTINUE_GAME");
        }
    }

    private void InitializeGameData()
    {
        GameData.canRevival = true;
        GameData.characterCount = 0;
        GameData.asignList = new List<Asign>();
        GameData.randomEventIdHistoryList = new List<int>();
        GameData.completedProjectIdList = new List<int>();
        // The first monthly report of a new game must not list the previous game's projects.
        GameData.reportProjectIdList = new List<int>();
        GameData.scoreProjectIdList = new List<int>();
        InitializeCharacterList();
    }

    private static void InitializeCharacterList()
    {
        PlayData.characterList = new List<Character>
        {
            new("Programmer", 2),
            new("Programmer", 1),
            new("Sales", 2),
        };
    }

    private static void InitializePlayData() => PlayData.money = SystemSettings.InitialMoney;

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

    private void InitializeDate()
    {
        Vars.SetInt("year", 1);
        Vars.SetInt("month", 4);
        Vars.SetInt("week", 1);
    }

    public void LoadGameData()
    {
        Vars.SetInt("year", GameData.year);
        Vars.SetInt("month", GameData.month);
        Vars.SetInt("week", GameData.week);
        Vars.SetInt("progressCount", GameData.progressCount);
        PlayData.money = GameData.money;
        PlayData.characterList = GameData.characterList;
        AsignManager.AsignList = GameData.asignList;
        player?.LoadCurrentSquare(GameData.currentSquarePosition);
        // A board changed since the save leaves no square matched: start from the start square then.
        if (player != null && player.CurrentSquare == null) player.CurrentSquare = squareCtrl?.GetStartSquare();
        ReloadLoadGameData();
    }

    private void ReloadLoadGameData()
    {
        foreach (var c in PlayData.characterList) c.Reload();
        foreach (var a in AsignManager.AsignList) a.Character.Reload();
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
        if (dateInfoText != null) dateInfoText.Content = DateText(Vars.GetInt("year"), Vars.GetInt("month"), Vars.GetInt("week"));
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

    public void AdvanceTurn()
    {
        bool monthChanged = AdvanceCalendar(out bool quarter);
        int paid = AsignManager.AdvanceTurn();
        string summary = WeekSummaryText(paid, monthChanged);
        if (advanceTurnMessage != null)
        {
            advanceTurnMessage.Content = summary;
            advanceTurnMessage.GetComponent<TextReveal>()?.Play();
        }
        if (quarter) CheckGoalProject();
        if (monthChanged) PaySalary();
        ReloadBusinessIcon();
        ReloadDateInfo();
        ReloadMoneyInfo();
        Updateachievement();
        if (GameData.autoSave && !tutorial)
        {
            GameData.canContinue = true;
            GameData.isProgress = false;
            GameData.progressCount = 0;
            Save();
        }
        gameCtrlFsm!.SendEvent(monthChanged ? "DISPLAY_MONTHLY_REPORT" : "CONFIRM");
    }

    public static string WeekSummaryText(int paid, bool monthChanged)
    {
        var text = paid != 0 ? "完了したプロジェクトがあるため" + paid + "万所持金が増えました。" : "今週完了したプロジェクトはありません。";
        if (monthChanged) text += "社員に給料を支払いました。";
        return text;
    }

    /// <summary>Steps 1-4 of the weekly step: week, month, year. Returns whether the month changed.</summary>
    private bool AdvanceCalendar(out bool quarter)
    {
        int year = Vars.GetInt("year"), month = Vars.GetInt("month"), week = Vars.GetInt("week");
        bool monthChanged = false;
        quarter = false;
        week++;
        if (week >= 5)
        {
            week = 1;
            month++;
            monthChanged = true;
            quarter = month % 3 == 1;
        }
        if (month > 12) month = 1;
        if (month == 4 && week == 1) year++;
        Vars.SetInt("year", year);
        Vars.SetInt("month", month);
        Vars.SetInt("week", week);
        return monthChanged;
    }

    private void CheckGoalProject()
    {
        if (GameData.isCompletedGoalProject) PlayData.money += SystemSettings.GoalProjectMoney;
        SetGoalProject();
    }

    private static void PaySalary()
    {
        foreach (var c in PlayData.characterList) PlayData.money -= c.job.Salary;
    }

    public void SetGoalProject()
    {
        if (tutorial) GameData.goalProjectId = 36;
        else
        {
            var goal = Resources.Load<ProjectMaster>("MasterData/ProjectMaster")?.GetGoalProject();
            if (goal != null) GameData.goalProjectId = goal.id;
        }
        GameData.isCompletedGoalProject = false;
    }

    public void AdvanceTutorialTurn()
    {
        tutorialTurn++;
        AdvanceCalendar(out _);
        AsignManager.AdvanceTurn();
        ReloadDateInfo();
        ReloadMoneyInfo();
        gameCtrlFsm!.SendEvent("CONFIRM");
    }

    // ---- saving --------------------------------------------------------------------------------------

    public void Save()
    {
        var m = mixer ?? Platform.Mixer;
        m.GetFloat("BGMVolume", out var bgm);
        m.GetFloat("SEVolume", out var se);
        GameData.year = Vars.GetInt("year");
        GameData.month = Vars.GetInt("month");
        GameData.week = Vars.GetInt("week");
        GameData.money = PlayData.money;
        GameData.characterList = PlayData.characterList;
        GameData.asignList = AsignManager.GetAsign();
        GameData.bgmVolume = bgm;
        GameData.seVolume = se;
        var sq = player?.CurrentSquare;
        if (sq != null) GameData.currentSquarePosition = new[] { sq.position[0], sq.position[1] };
        if (GameData.Save()) saveToast?.Show("セーブしました");
    }

    // ---- the turn's event ----------------------------------------------------------------------------

    public void ExecTurnEvent()
    {
        int month = Vars.GetInt("month"), week = Vars.GetInt("week");
        var regular = eventCtrl?.PickRegularEvent(month, week);
        if (regular != null)
        {
            eventCtrl!.execEvent = regular;
            gameCtrlFsm!.SendEvent("EXEC_REGULAR_EVENT");
            return;
        }
        var random = eventCtrl?.PickRandomEvent(month, week);
        if (random != null)
        {
            eventCtrl!.execEvent = random;
            gameCtrlFsm!.SendEvent("EXEC_RANDOM_EVENT");
            return;
        }
        ReloadDateInfo();
        ReloadMoneyInfo();
        gameCtrlFsm!.SendEvent("COMPLETE");
    }

    public bool ExecTurnRegularEvent() => eventCtrl?.ExecRegularEvent(Vars.GetInt("month"), Vars.GetInt("week")) ?? true;
    public bool ExecTurnRandomEvent() => eventCtrl?.ExecRandomEvent(Vars.GetInt("month"), Vars.GetInt("week")) ?? true;

    public void FinishTurnEvent()
    {
        ReloadDateInfo();
        ReloadMoneyInfo();
    }

    // ---- end of the turn -----------------------------------------------------------------------------

    public void CheckGameOverOrClear()
    {
        CheckGameClear();
        CheckGameOver();
        gameCtrlFsm!.SendEvent("CONFIRM");
    }

    public void CheckGameClear() => gameCtrlFsm!.SendEvent(Vars.GetInt("year") >= 2 ? "GAME_CLEAR" : "CONFIRM");

    public void CheckGameOver()
    {
        if (PlayData.money < 0)
        {
            if (GameData.canRevival && Vars.GetInt("year") < 2)
            {
                PlayData.money = 1000;
                GameData.money = 1000;
                GameData.canRevival = false;
                GameData.Save();
                gameCtrlFsm!.SendEvent("REVIVAL");
            }
            else gameCtrlFsm!.SendEvent("GAME_OVER");
        }
        else gameCtrlFsm!.SendEvent("CONFIRM");
    }

    public void Revival()
    {
        if (revivalMessageText != null) revivalMessageText.Content = "お金がなくなったため一度だけ隠し資産を使いました！";
        revivalTextAnimator?.Play();
        ReloadMoneyInfo();
    }

    public void LoadTitleScene() => FadeManager.FadeOut(GameApp.TitleScene);

    // ---- arrival on a square -------------------------------------------------------------------------

    public void StartSquareEvent()
    {
        initialPlayerSprite = playerSprite?.Sprite;
        Vars.Set("square", player?.CurrentSquare?.Owner);
        gameCtrlFsm!.SendEvent("DISPLAY_MESSAGE");
    }

    public bool DisplayFirstSquareMessage() => player?.CurrentSquare?.InitializeMessage() ?? true;
    public bool DisplayNextSquareMessage() => player?.CurrentSquare?.ContinueMessage() ?? true;

    public void StartSquareTypeEvent()
    {
        var sq = Vars.GetObject<SceneObject>("square")?.GetComponent<SquareObject>();
        if (sq == null) return;
        if (sq.IsTown) gameCtrlFsm!.SendEvent("TOWN_EVENT");
        else if (sq.IsJob) gameCtrlFsm!.SendEvent("JOB_EVENT");
        else if (sq.IsEmploy) gameCtrlFsm!.SendEvent("EMPLOY_EVENT");
    }

    public void CurrentJobEvent() => player?.CurrentSquare?.JobEvent();
}
