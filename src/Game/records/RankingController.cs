using Engine;

namespace Game;

/// <summary>The ranking scene's actions. Each ends with "COMPLETE" to the scene's machine once its replies are
/// shown; the requests run off the main thread, so the screen keeps drawing and Escape works meanwhile.</summary>
public sealed class RankingController : Component
{
    public FlowMachine? rankingCtrlFsm;
    public RankingManager? rankingManager;
    /// <summary>The nickname input.</summary>
    public InputField? nickNameText;
    /// <summary>The small "通信中…" mark, shown while a request is out.</summary>
    public SceneObject? busyMark;

    /// <summary>The tab tapped last, waiting for the machine to be free.</summary>
    private string? requestedType;
    private bool nickNameRequested;
    private string? lastSentNickName;

    /// <summary>Watching the day's best began on the day's tab: leaving it comes back there.</summary>
    private bool backFromWatching;

    public override void Awake()
    {
        backFromWatching = DailyWatch.Active;
        // Back from watching a daily year, or from one's own: the ordinary record again.
        DailyGame.Leave();
        FadeManager.FadeIn();
    }

    public override void Start()
    {
        if (backFromWatching) Owner.Scene?.FindComponent<DailyRankingPanel>()?.Open();
    }

    public override void Update(float dt)
    {
        busyMark?.SetActive(rankingManager?.Requests.Busy == true);
        if (Platform.BackPressed && !FadeManager.IsFadeOut) LoadTitleScene();
    }

    public void LoadTitleScene() => FadeManager.FadeOut(GameApp.TitleScene);

    private void Complete() => rankingCtrlFsm?.SendEvent(FlowEvents.Complete);

    public void InitializeRanking()
    {
        if (rankingManager == null) { Complete(); return; }
        rankingManager.ReloadRanking("normal", Complete);
    }

    public void ReloadRanking(string type)
    {
        if (rankingManager == null) { Complete(); return; }
        rankingManager.ReloadRanking(type, Complete);
    }

    /// <summary>Sends the best score again when its last upload did not go through.</summary>
    public void SendScore()
    {
        if (GameData.uploadedHighScore == GameData.highScore || rankingManager == null) { Complete(); return; }
        var lane = rankingManager.Requests;
        RankingRequests.UploadScore(lane, GameData.highScore);
        lane.Run("sent", _ => true, _ => Complete(), true);
    }

    /// <summary>Stores the typed nickname (also when the server cannot be reached) and sends it.</summary>
    public void UpdateNickName()
    {
        var name = (nickNameText?.Text ?? "").Trim();
        if (name.Length == 0 || rankingManager == null)
        {
            rankingManager?.ReloadNickName();
            Complete();
            return;
        }
        lastSentNickName = name;
        GameData.nickName = name;
        GameData.Save();
        rankingManager.ReloadNickName();
        var userId = GameData.userId;
        rankingManager.Requests.Run("nick_name", c => c.SendNickName(userId, name), _ =>
        {
            // The list shows names: show the new one where it is listed.
            if (!IsDestroyed) rankingManager.ReloadRanking(RankingManager.NoChange, Complete);
        }, false);
    }

    // ---- Buttons: they leave a request for the machine, which takes it when it is free ----

    public void SelectTab(int index)
    {
        if (index < 0 || index >= RankingManager.Types.Length) return;
        requestedType = RankingManager.Types[index];
        TakeRequest();
    }

    public void RequestNickName()
    {
        var name = (nickNameText?.Text ?? "").Trim();
        if (name == lastSentNickName) return; // the button and the field's end of editing both ask once
        nickNameRequested = true;
        TakeRequest();
    }

    /// <summary>The idle state's step: starts what the buttons asked for meanwhile.</summary>
    public void TakeRequest()
    {
        var fsm = rankingCtrlFsm;
        if (fsm == null) return;
        if (nickNameRequested && fsm.CanTake(FlowEvents.SendNickName))
        {
            nickNameRequested = false;
            fsm.SendEvent(FlowEvents.SendNickName);
        }
        else if (requestedType != null && fsm.CanTake(FlowEvents.Reload)) fsm.SendEvent(FlowEvents.Reload);
    }

    /// <summary>The reload state's step: the tab asked for last.</summary>
    public void ReloadRequested()
    {
        var type = requestedType ?? RankingManager.NoChange;
        requestedType = null;
        ReloadRanking(type);
    }
}
