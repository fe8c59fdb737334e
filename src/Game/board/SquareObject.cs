using System.Numerics;
using Engine;
using Game.Rules;

namespace Game;

/// <summary>One square of the board: its kind, its arrival lines and its stored position.</summary>
public sealed class SquareObject : Component
{
    public bool startSquare;
    public string[] messages = Array.Empty<string>();
    private bool isTown;
    private bool isJob;
    private bool isEmploy;
    private int messageCount;
    private Text? messageText;
    private TextReveal? textAnimator;
    public float[] position = new float[2];

    public string[] Messages { get => messages; set => messages = value; }
    public bool StartSquare { get => startSquare; set => startSquare = value; }
    public bool IsTown => isTown;
    public bool IsJob => isJob;
    public bool IsEmploy => isEmploy;

    public override void Awake()
    {
        isTown = Owner.HasComponent<TownObject>();
        isJob = Owner.HasComponent<JobObject>();
        isEmploy = Owner.HasComponent<EmployObject>();
        var p = Owner.WorldPosition;
        position = new[] { p.X, p.Y };
    }

    /// <summary>Piece position of a square: half a unit above its centre, at depth 1.</summary>
    public Vector3 PiecePosition
    {
        get
        {
            var p = Owner.WorldPosition;
            return new Vector3(p.X, p.Y + 0.5f, 1f);
        }
    }

    private void FindMessageBox()
    {
        var box = SceneManager.Current?.FindAny("GeneralMessage")?.Find("Text");
        messageText = box?.GetComponent<Text>();
        textAnimator = box?.GetComponent<TextReveal>();
    }

    public bool InitializeMessage()
    {
        FindMessageBox();
        messageCount = 0;
        Show(messages.Length > 0 ? messages[0] : "");
        return messages.Length <= 1;
    }

    public bool ContinueMessage()
    {
        // Past the last line there is nothing more to show; say it was the last.
        if (messageCount + 1 >= messages.Length) return true;
        messageCount++;
        Show(messages[messageCount]);
        return messageCount + 1 == messages.Length;
    }

    private void Show(string line)
    {
        if (messageText != null) messageText.Content = line;
        textAnimator?.Play();
    }

    public void JobEvent() => GetComponent<JobObject>()?.LevelUp();
}

/// <summary>The piece's logical place on the board.</summary>
public sealed class Player : Component
{
    public SquareObject? startSquare;
    public SquareObject? currentSquare;

    public SquareObject? CurrentSquare { get => currentSquare; set => currentSquare = value; }
    public SquareObject? StartSquare => startSquare;

    public Vector3 CulcCurrentPosition() => currentSquare?.PiecePosition ?? Owner.WorldPosition;

    public void LoadCurrentSquare(float[] savedPosition)
    {
        var scene = Owner.Scene ?? SceneManager.Current;
        if (scene == null) return;
        foreach (var o in scene.FindWithTag("Square"))
        {
            var sq = o.GetComponent<SquareObject>();
            if (sq == null || sq.position.Length != savedPosition.Length) continue;
            bool same = true;
            for (int i = 0; i < savedPosition.Length; i++)
                if (sq.position[i] != savedPosition[i]) { same = false; break; }
            if (same) { currentSquare = sq; return; }
        }
    }

    public void ResetStartSquare() => startSquare = currentSquare;
    public void ResetCurrentSquare() => currentSquare = startSquare;
}

/// <summary>Owns the list of squares and finds the neighbour of the piece's square in a direction, through the
/// board graph built from the squares' positions.</summary>
public sealed class SquareController : Component
{
    public List<SquareObject> squareList = new();
    public Player? player;
    private BoardGraph? graph;
    private Dictionary<SquareObject, int>? index;

    public override void Awake()
    {
        var scene = Owner.Scene!;
        squareList = scene.FindWithTag("Square").Select(o => o.GetComponent<SquareObject>()).OfType<SquareObject>().ToList();
        player = scene.FindAny("Player")?.GetComponent<Player>();
    }

    /// <summary>The graph of <see cref="squareList"/>, in its order; built on first use, once the squares stand.</summary>
    public BoardGraph Graph
    {
        get
        {
            if (graph != null && graph.Count == squareList.Count) return graph;
            var positions = squareList.Select(s => (s.Owner.WorldPosition.X, s.Owner.WorldPosition.Y)).ToArray();
            graph = new BoardGraph(positions);
            index = new Dictionary<SquareObject, int>(ReferenceEqualityComparer.Instance);
            for (int i = 0; i < squareList.Count; i++) index.TryAdd(squareList[i], i);
            return graph;
        }
    }

    /// <summary>The square's place in <see cref="squareList"/>, or −1.</summary>
    public int IndexOf(SquareObject? square)
    {
        if (square == null || Graph.Count == 0) return -1;
        return index!.TryGetValue(square, out var i) ? i : -1;
    }

    public SquareObject? GetStartSquare() => squareList.FirstOrDefault(s => s.StartSquare);

    /// <summary>Nearest square in line in a direction (1 up, 2 right, 3 down, 4 left), compared exactly.</summary>
    public SquareObject? GetNextSquare(int direction)
    {
        var cur = player?.currentSquare;
        if (cur == null) return null;
        return NextFrom(cur, direction);
    }

    public SquareObject? NextFrom(SquareObject from, int direction)
    {
        int i = IndexOf(from);
        int next = i < 0 ? -1 : Graph.Next(i, direction);
        return next < 0 ? null : squareList[next];
    }
}
