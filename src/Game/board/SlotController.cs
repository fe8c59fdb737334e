using System.Numerics;
using Engine;
using Game.Rules;

namespace Game;

/// <summary>One tile of the progress slot's reel: the number of squares it stands for.</summary>
public sealed class ProgressSlotNode : Component
{
    public int ProgressCount;
}

/// <summary>The one-reel progress slot. The reel scrolls down while spinning; when stopped, the tiles in the four
/// windows are captured, the middle one's number is saved at once, and the tiles then ease into place before the
/// result is announced with "CONFIRM".</summary>
public sealed class SlotController : Component
{
    public const string NodeTag = "ProgressSlotNode";

    public GameController? gameCtrl;
    public FlowMachine? gameCtrlFsm;
    public int nodeHeight = 100;
    public SceneObject[] nodes = Array.Empty<SceneObject>();
    public SceneObject? topNode;
    public SceneObject? middleNode;
    public SceneObject? bottomNode;
    public SceneObject? outNode;
    public float speed;
    public bool turn;
    public bool confirm;
    public ProgressSlotNode? confirmProgressSlotNode;
    public AudioSource? slotSound;
    public AudioSource? slotStopSound;
    public bool tutorial;
    private bool spun;

    public override void Awake()
    {
        tutorial = FlowMachine.Globals.GetBool(FlowVars.Tutorial);
        SetSlotSpeed(1);
    }

    public void SetSlotSpeed(float rate) => speed = SystemSettings.SlotMoveSpeed * rate;

    /// <summary>A new reel; in the tutorial every tile is the tutorial's number.</summary>
    public void InitializeSlot()
    {
        if (tutorial) TutorialInitializeSlot(SceneBuilders.TutorialSlotValue);
        else LayOut(null);
    }

    public void TutorialInitializeSlot(int slotValue) => LayOut(slotValue);

    public void StartSlot()
    {
        turn = true;
        spun = true;
    }

    public void StopSlot() => turn = false;

    /// <summary>Set before the stop to land on the tile of this number (a watched year replays its slot numbers);
    /// the reel keeps its order and eases in as after any stop.</summary>
    public int? ForcedStop { get; set; }

    private void AlignForStop(int count, float h)
    {
        var target = Array.Find(nodes, n => n.GetComponent<ProgressSlotNode>()?.ProgressCount == count);
        if (target == null) return;
        float delta = h / 2 - target.LocalPosition.Y;
        float loop = h * nodes.Length;
        foreach (var n in nodes)
        {
            var p = n.LocalPosition;
            float y = p.Y + delta + 2 * h;
            y = (y % loop + loop) % loop - 2 * h;
            n.LocalPosition = new Vector3(p.X, y, p.Z);
        }
    }

    public void InitializeSlotSound()
    {
        slotSound?.Stop();
        slotStopSound?.Stop();
    }

    public void PlaySlotSound() => slotSound?.Play();

    public void StopSlotSound()
    {
        slotSound?.Stop();
        slotStopSound?.Play();
    }

    private void LayOut(int? slotValue)
    {
        turn = false;
        spun = false;
        confirm = false;
        confirmProgressSlotNode = null;
        topNode = middleNode = bottomNode = outNode = null;
        // The tiles may sit in a hidden panel, so they are collected whether shown or not.
        var scene = Owner.Scene ?? SceneManager.Current;
        var tiles = scene == null ? new List<SceneObject>() : scene.AllObjects().Where(o => o.Tag == NodeTag).ToList();
        // A daily year's reel is laid out alike for everyone; otherwise the order is only for the eye.
        var reel = DailyGame.ReelRandom();
        for (int i = tiles.Count - 1; i > 0; i--)
        {
            int j = reel?.Range(0, i + 1) ?? RandomRange.Range(0, i + 1);
            (tiles[i], tiles[j]) = (tiles[j], tiles[i]);
        }
        nodes = tiles.ToArray();
        for (int k = 0; k < nodes.Length; k++)
        {
            var p = nodes[k].LocalPosition;
            nodes[k].LocalPosition = new Vector3(p.X, nodeHeight * (k - 1), p.Z);
            if (slotValue is int v)
            {
                var node = nodes[k].GetComponent<ProgressSlotNode>();
                if (node != null) node.ProgressCount = v;
                var text = nodes[k].Find("Text")?.GetComponent<Text>();
                if (text != null) text.Content = TileText(v);
            }
        }
    }

    /// <summary>What a tile shows: the number, then four ideographic spaces.</summary>
    public static string TileText(int value) => value + "\u3000\u3000\u3000\u3000";

    public override void Update(float dt)
    {
        if (nodes.Length == 0) return;
        float h = nodeHeight;
        if (turn)
        {
            foreach (var n in nodes)
            {
                var p = n.LocalPosition;
                float y = p.Y - speed * dt;
                if (y < -2 * h) y += h * nodes.Length;
                n.LocalPosition = new Vector3(p.X, y, p.Z);
            }
            return;
        }
        if (ForcedStop is int forced && middleNode == null)
        {
            ForcedStop = null;
            AlignForStop(forced, h);
        }
        Capture(h);
        if (spun && (topNode == null || middleNode == null || bottomNode == null || outNode == null)) SlipOffEdges();
        Settle(h, dt);
    }

    private void Capture(float h)
    {
        foreach (var n in nodes)
        {
            float y = n.LocalPosition.Y;
            if (h < y && y < 2 * h) topNode ??= n;
            else if (0 < y && y < h)
            {
                if (middleNode != null) continue;
                middleNode = n;
                confirmProgressSlotNode = n.GetComponent<ProgressSlotNode>();
                SaveResult();
            }
            else if (-h < y && y < 0) bottomNode ??= n;
            else if (-2 * h < y && y < -h) outNode ??= n;
        }
    }

    /// <summary>The draw is kept the moment it is known, so leaving during the easing keeps it.</summary>
    private void SaveResult()
    {
        PlayData.Company.SlotGiven();
        GameData.progressCount = confirmProgressSlotNode?.ProgressCount ?? 0;
        if (!tutorial) YearLog.Slot(GameData.progressCount);
        if (!tutorial) gameCtrl?.Save();
    }

    private void Settle(float h, float dt)
    {
        if (topNode == null || middleNode == null || bottomNode == null || outNode == null) return;
        bool topMoves = topNode.LocalPosition.Y > h;
        bool middleMoves = middleNode.LocalPosition.Y > 0;
        bool bottomMoves = bottomNode.LocalPosition.Y > -h;
        bool outMoves = outNode.LocalPosition.Y > -2 * h;
        if (!confirm && !topMoves && !middleMoves && !bottomMoves && !outMoves)
        {
            confirm = true;
            gameCtrlFsm?.Variables.SetInt(FlowVars.ProgressCount, confirmProgressSlotNode?.ProgressCount ?? 0);
            gameCtrlFsm?.SendEvent(FlowEvents.Confirm);
            return;
        }
        float step = speed / 10f * dt;
        if (topMoves) MoveDown(topNode, step);
        if (middleMoves) MoveDown(middleNode, step);
        if (bottomMoves) MoveDown(bottomNode, step);
        if (outMoves) MoveDown(outNode, step);
    }

    /// <summary>A reel that stopped with a tile on a window edge (exactly, or by the rounding of many frames)
    /// leaves a window empty and would never settle; it slips on by one unit so the next frame fills it.</summary>
    private void SlipOffEdges()
    {
        foreach (var n in nodes) MoveDown(n, 1f);
    }

    private static void MoveDown(SceneObject n, float step)
    {
        var p = n.LocalPosition;
        n.LocalPosition = new Vector3(p.X, p.Y - step, p.Z);
    }
}
