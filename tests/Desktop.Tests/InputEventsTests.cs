using System.Numerics;
using Engine;

namespace Desktop.Tests;

/// <summary>Presses and releases are events: however many arrive between two frames, each becomes its own tick,
/// so the game sees every click.</summary>
[Collection("Window")] // the engine's scene and pointer are process-wide, as the window tests' layout look-ups use them
public sealed class InputEventsTests : IDisposable
{
    // A 200x100 button at canvas (100, 100); the window shows the canvas at 0.75 (540x960).
    private static readonly Letterbox box = Letterbox.Fit(540, 960, 720, 1280);
    private static readonly Vector2 onButton = new(150, 960 - 110);
    private static readonly Vector2 offButton = new(450, 100);
    private readonly Button button;
    private readonly GameHost host = new();

    public InputEventsTests()
    {
        SceneManager.Reset();
        UiEventSystem.Reset();
        Platform.Pointer.Reset();
        WindowEvents.Take();
        SceneManager.Register(0, () =>
        {
            var s = new Scene(0, "Clicks");
            var canvas = s.Create("Canvas");
            canvas.AddComponent(new Canvas());
            var o = new SceneObject("Ok", canvas);
            o.AddComponent<RectTransform>().Set(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 100));
            o.AddComponent<Image>();
            o.AddComponent<Button>();
            return s;
        });
        button = SceneManager.LoadNow(0).Find("Canvas/Ok")!.GetComponent<Button>()!;
    }

    public void Dispose()
    {
        WindowEvents.Take();
        SceneManager.Reset();
        UiEventSystem.Reset();
        Platform.Pointer.Reset();
    }

    /// <summary>Plays frames: each string holds the events that came in before that frame ("d" press, "u"
    /// release, on the button; "D"/"U" off it).</summary>
    private int Clicks(params string[] frames)
    {
        var input = new DesktopInput { Mouse = () => onButton };
        foreach (var f in frames)
        {
            foreach (var c in f) WindowEvents.Inject(c is 'd' or 'D', c is 'd' or 'u' ? onButton : offButton);
            var ticks = input.TakeFrame(box);
            Assert.Equal(Math.Max(1, f.Length), ticks.Count);
            for (int i = 0; i < ticks.Count; i++)
                host.Tick(i == 0 ? 1 / 60f : 0, ticks[i].Pointer, ticks[i].Held);
        }
        return button.ClickCount;
    }

    [Theory]
    [InlineData(1, new[] { "du" })]                       // press and release between two frames
    [InlineData(1, new[] { "d", "", "", "u" })]           // an ordinary click over a few frames
    [InlineData(1, new[] { "d", "ud" })]                  // release and the next press together: one done, one held
    [InlineData(0, new[] { "dU" })]                       // released off the button
    [InlineData(0, new[] { "Du" })]                       // pressed off the button
    public void EveryClickBetweenFramesCounts(int expected, string[] frames) => Assert.Equal(expected, Clicks(frames));

    [Fact]
    public void TwentyQuickClicksInOneFrameAreTwentyClicks() =>
        Assert.Equal(20, Clicks(string.Concat(Enumerable.Repeat("du", 20))));
}
