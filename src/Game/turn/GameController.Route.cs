using System.Numerics;
using Engine;
using Game.Rules;

namespace Game;

/// <summary>Steering the piece: four cursors, undo by going back, reset to the route's start.</summary>
public sealed partial class GameController
{
    /// <summary>Tutorial routes: the cursor index offered at each of the three steps of a tutorial turn.</summary>
    public static readonly int[][] TutorialCursolTable =
    {
        new[] { 2, 1, 2 },
        new[] { 0, 3, 0 },
        new[] { 2, 1, 2 },
    };

    /// <summary>Shown at count 0 to end the route where the piece stands.</summary>
    public SceneObject? arriveButton;
    /// <summary>Says, at 0 squares left, what the one arrow still shown is for.</summary>
    public SceneObject? atZeroHint;
    public Button? resetButton;
    // The squares of the route so far, start first; a reset walks back along them.
    private readonly List<SquareObject> routeTrail = new();
    private readonly Queue<Vector3> walkBackPath = new();

    public void SetPlayerSpeed(float rate) => gameCtrlFsm?.Variables.SetFloat(FlowVars.PlayerMoveSpeed, SystemSettings.PlayerMoveSpeed * rate);

    public void InitializeCursol()
    {
        previousDirectionStack = new Stack<int>();
        player?.ResetStartSquare();
        routeTrail.Clear();
        walkBackPath.Clear();
        plannedSteps.Clear();
        if (player?.CurrentSquare != null) routeTrail.Add(player.CurrentSquare);
    }

    public void PrepareSelectCursol()
    {
        DisplaySelectedCursol();
        ReloadProgressCountMessage();
    }

    public static string ProgressCountText(int count) => "あと\u3000 " + count + "マス";

    private void ReloadProgressCountMessage()
    {
        if (progressCountMessageText != null) progressCountMessageText.Content = ProgressCountText(Vars.GetInt(FlowVars.ProgressCount));
    }

    private void DisplaySelectedCursol()
    {
        if (tutorial)
        {
            foreach (var c in progressCursols) c?.SetActive(false);
            int row = Math.Clamp(tutorialTurn, 0, TutorialCursolTable.Length - 1);
            int k = 3 - Vars.GetInt(FlowVars.ProgressCount);
            if (k >= 0 && k < 3) progressCursols[TutorialCursolTable[row][k]]?.SetActive(true);
            return;
        }
        for (int i = 0; i < 4; i++)
        {
            var cursol = progressCursols[i];
            if (cursol == null) continue;
            var next = squareCtrl?.GetNextSquare(i + 1);
            if (next == null) { cursol.SetActive(false); continue; }
            var image = cursol.GetComponent<Image>() ?? cursol.GetComponentInChildren<Image>();
            if (image != null)
            {
                // The way back is not a square's kind: it has a colour of its own, so red never reads as "back".
                if (i + 1 == UndoDirection) image.Color = BackArrowColor;
                else if (next.IsTown) image.Color = SystemSettings.TownColor;
                else if (next.IsJob) image.Color = SystemSettings.JobColor;
                else if (next.IsEmploy) image.Color = SystemSettings.EmployColor;
            }
            var label = cursol.Find("KindBadge/KindLabel")?.GetComponent<Text>();
            if (label != null) label.Content = i + 1 == UndoDirection ? "戻" : KindLabel(next);
            cursol.Find("KindBadge")?.SetActive(label != null && label.Content.Length > 0);
            cursol.SetActive(true);
        }
    }

    /// <summary>The arrow back the way the piece came.</summary>
    public static readonly Color BackArrowColor = new(0.82f, 0.84f, 0.9f, 1f);

    /// <summary>The line under the count at 0: only the way back is left, or stopping here.</summary>
    public const string AtZeroHint = "白い矢印で1マスもどれます";

    /// <summary>The word on a route arrow for the kind of square it leads to (町 town, 職 job, 採 hiring).</summary>
    public static string KindLabel(SquareObject square) =>
        square.IsTown ? "町" : square.IsJob ? "職" : square.IsEmploy ? "採" : "";

    /// <summary>The direction back the way the piece came, or 0 when no step was taken.</summary>
    public int UndoDirection => previousDirectionStack.Count == 0 ? 0 : Opposite(previousDirectionStack.Peek());

    public static int Opposite(int direction) => Game.Rules.BoardGraph.Opposite(direction);

    public void SelectCursol(int direction)
    {
        int count = Vars.GetInt(FlowVars.ProgressCount);
        bool undo = previousDirectionStack.Count > 0 && direction == Opposite(previousDirectionStack.Peek());
        if (undo)
        {
            count++;
            previousDirectionStack.Pop();
            YearLog.Undo();
        }
        else
        {
            count--;
            previousDirectionStack.Push(direction);
            YearLog.Step(direction);
        }
        Vars.SetInt(FlowVars.ProgressCount, count);
        var next = squareCtrl?.GetNextSquare(direction);
        if (player != null && next != null) player.CurrentSquare = next;
        if (undo && routeTrail.Count > 1) routeTrail.RemoveAt(routeTrail.Count - 1);
        else if (!undo && next != null) routeTrail.Add(next);
        Vars.SetVector3(FlowVars.NextSquarePosition, player?.CulcCurrentPosition() ?? default);
        ReloadProgressCountMessage();
        if (playerSprite != null) playerSprite.FlipX = direction is 1 or 2;
        gameCtrlFsm!.SendEvent(FlowEvents.Move);
    }

    public void ResetProgress()
    {
        YearLog.ResetRoute();
        Vars.SetInt(FlowVars.ProgressCount, Vars.GetInt(FlowVars.ProgressCount) + previousDirectionStack.Count);
        previousDirectionStack = new Stack<int>();
        ReloadProgressCountMessage();
        // The piece walks back the way it came rather than cutting across the board.
        walkBackPath.Clear();
        plannedSteps.Clear();
        for (int i = routeTrail.Count - 2; i >= 0; i--) walkBackPath.Enqueue(routeTrail[i].PiecePosition);
        if (routeTrail.Count > 0) routeTrail.RemoveRange(1, routeTrail.Count - 1);
        player?.ResetCurrentSquare();
        if (walkBackPath.Count == 0 && player?.CurrentSquare != null) walkBackPath.Enqueue(player.CulcCurrentPosition());
        if (playerSprite != null && initialPlayerSprite != null) playerSprite.Sprite = initialPlayerSprite;
        gameCtrlFsm!.SendEvent(FlowEvents.Move);
    }

    /// <summary>Before going to the title from the route: the turn is saved as the slot left it (the route's
    /// start and its whole count), so continuing resumes at this route.</summary>
    public void SaveForTitle()
    {
        if (tutorial) return;
        Vars.SetInt(FlowVars.ProgressCount, Vars.GetInt(FlowVars.ProgressCount) + previousDirectionStack.Count);
        previousDirectionStack = new Stack<int>();
        YearLog.ResetRoute();
        player?.ResetCurrentSquare();
        C.SlotGiven();
        GameData.progressCount = Vars.GetInt(FlowVars.ProgressCount);
        GameData.canContinue = true;
        Save();
    }

    /// <summary>The squares of the route so far, the route's start first.</summary>
    public IReadOnlyList<SquareObject> RouteTrail => routeTrail;

    /// <summary>After the cursors are shown: at count 0 the route can only be undone or ended here, so the
    /// forward cursors go and the arrive button comes; the reset button only works once a step was taken.</summary>
    public void OfferArrival()
    {
        bool atEnd = Vars.GetInt(FlowVars.ProgressCount) <= 0;
        if (atEnd && !tutorial)
        {
            int undo = UndoDirection;
            for (int i = 0; i < 4; i++)
                if (i + 1 != undo) progressCursols[i]?.SetActive(false);
        }
        arriveButton?.SetActive(atEnd);
        atZeroHint?.SetActive(atEnd && !tutorial && previousDirectionStack.Count > 0);
        if (resetButton != null) resetButton.Interactable = previousDirectionStack.Count > 0;
    }

    /// <summary>Whether a cursor in this direction may be taken now: never a forward step once the count is 0.</summary>
    public bool CanSelectCursol(int direction) =>
        Vars.GetInt(FlowVars.ProgressCount) > 0 || (previousDirectionStack.Count > 0 && direction == UndoDirection);

    /// <summary>Where the piece walks next: back along the route after a reset, else the square just chosen.</summary>
    public Vector3 WalkTarget() => walkBackPath.Count > 0 ? walkBackPath.Peek() : Vars.GetVector3(FlowVars.NextSquarePosition);

    /// <summary>The walk back after a reset goes at twice the pace.</summary>
    public float WalkSpeed() => Vars.GetFloat(FlowVars.PlayerMoveSpeed) * (walkBackPath.Count > 0 ? 2f : 1f);

    /// <summary>After one leg of a walk: signals "MOVE" while the walk back after a reset has legs left.</summary>
    public void ContinueWalk()
    {
        if (walkBackPath.Count == 0)
        {
            ContinuePlannedWalk();
            return;
        }
        walkBackPath.Dequeue();
        if (walkBackPath.Count > 0) gameCtrlFsm!.SendEvent(FlowEvents.Move);
    }
}
