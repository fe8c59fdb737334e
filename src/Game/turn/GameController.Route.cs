using Engine;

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

    public void SetPlayerSpeed(float rate) => gameCtrlFsm?.Variables.SetFloat("playerMoveSpeed", SystemSettings.PlayerMoveSpeed * rate);

    public void InitializeCursol()
    {
        previousDirectionStack = new Stack<int>();
        player?.ResetStartSquare();
    }

    public void PrepareSelectCursol()
    {
        DisplaySelectedCursol();
        ReloadProgressCountMessage();
    }

    public static string ProgressCountText(int count) => "あと\u3000 " + count + "マス";

    private void ReloadProgressCountMessage()
    {
        if (progressCountMessageText != null) progressCountMessageText.Content = ProgressCountText(Vars.GetInt("progressCount"));
    }

    private void DisplaySelectedCursol()
    {
        if (tutorial)
        {
            foreach (var c in progressCursols) c?.SetActive(false);
            int row = Math.Clamp(tutorialTurn, 0, TutorialCursolTable.Length - 1);
            int k = 3 - Vars.GetInt("progressCount");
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
                if (next.IsTown) image.Color = SystemSettings.TownColor;
                else if (next.IsJob) image.Color = SystemSettings.JobColor;
                else if (next.IsEmploy) image.Color = SystemSettings.EmployColor;
            }
            cursol.SetActive(true);
        }
    }

    /// <summary>The direction back the way the piece came, or 0 when no step was taken.</summary>
    public int UndoDirection => previousDirectionStack.Count == 0 ? 0 : Opposite(previousDirectionStack.Peek());

    public static int Opposite(int direction) => direction switch { 1 => 3, 3 => 1, 2 => 4, 4 => 2, _ => 0 };

    public void SelectCursol(int direction)
    {
        int count = Vars.GetInt("progressCount");
        if (previousDirectionStack.Count > 0 && direction == Opposite(previousDirectionStack.Peek()))
        {
            count++;
            previousDirectionStack.Pop();
        }
        else
        {
            count--;
            previousDirectionStack.Push(direction);
        }
        Vars.SetInt("progressCount", count);
        var next = squareCtrl?.GetNextSquare(direction);
        if (player != null && next != null) player.CurrentSquare = next;
        Vars.SetVector3("nextSquarePosition", player?.CulcCurrentPosition() ?? default);
        ReloadProgressCountMessage();
        if (playerSprite != null) playerSprite.FlipX = direction is 1 or 2;
        gameCtrlFsm!.SendEvent("MOVE");
    }

    public void ResetProgress()
    {
        Vars.SetInt("progressCount", Vars.GetInt("progressCount") + previousDirectionStack.Count);
        previousDirectionStack = new Stack<int>();
        ReloadProgressCountMessage();
        player?.ResetCurrentSquare();
        if (playerSprite != null && initialPlayerSprite != null) playerSprite.Sprite = initialPlayerSprite;
        gameCtrlFsm!.SendEvent("MOVE");
    }
}
