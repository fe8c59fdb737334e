/*
 * Runs a HeadlessDriver against a loaded scene and checks what gets pressed, how many frames pass,
 * and what the exception says when a step is refused. BuildScreen lays out one screen whose
 * objects are tappable, or untappable for different reasons; a test loads it, acts on objects by
 * name or path, then reads ClickCount, worldTaps, Backs or the message. The sticker and overlay
 * fields start inactive, and a test switches them on when it needs something in the way. Layout
 * numbers are screen pixels from the bottom left of a 720 by 1280 screen, so the camera looks at
 * (360, 640).
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests;

/// <summary>Counts back presses it sees in its frame.</summary>
public sealed class BackListener : Component
{
    public int Backs { get; private set; }
    /// <summary>
    /// Adds one for each frame in which the press is visible, so a press that lasted two frames
    /// would give 2 and show up in the count.
    /// </summary>
    public override void Update(float dt) { if (Platform.BackPressed) Backs++; }
}

public sealed class HeadlessDriverTests : EngineTest
{
    private readonly HeadlessDriver driver = new();
    private Button ok = null!, dialogOk = null!, locked = null!, square = null!;
    private SceneObject overlay = null!, sticker = null!;
    private int worldTaps;

    private Scene BuildScreen() => Load(s =>
    {
        var cam = s.Create("Camera");
        cam.AddComponent<Camera2D>();
        s.Create("Listener").AddComponent<BackListener>();
        var piece = s.Create("Piece");
        // Lands at screen (160, 240), below the Dialog whose lower edge is at 300, so no UI covers
        // it in the starting layout.
        piece.LocalPosition = new Vector3(-2, -4, 0);                  // 200 px left, 400 px down of the centre
        piece.AddComponent(new WorldClickable { OnClick = () => worldTaps++ });

        var canvas = Ui.Canvas(s, "Main");
        ok = Ui.Button(canvas, "Ok", 100, 1000, 200, 100);
        Ui.Label(ok.Owner, "Caption", "はい", 0, 0, 200, 100);
        var dialog = Ui.Panel(canvas, "Dialog", 0, 300, 720, 400).Owner;   // a backdrop that takes hits but handles none
        // The dialog's corner is at (0, 300), so this button spans (260, 350) to (460, 450) with
        // its centre at (360, 400).
        dialogOk = Ui.Button(dialog, "Ok", 260, 50, 200, 100);         // a second "Ok", reached by path
        locked = Ui.Button(canvas, "Locked", 400, 1000, 200, 100);
        locked.Interactable = false;
        Ui.Button(canvas, "Hidden", 400, 800, 100, 100).Owner.SetActive(false);
        // Starts at x 800, past the 720 wide screen.
        Ui.Button(canvas, "OffScreen", 800, 100, 100, 100);
        // Spans (300, 360) to (400, 460), which contains the centre of the dialog's Ok at (360,
        // 400); being added after the dialog on the same canvas, it is drawn on top.
        sticker = Ui.Panel(canvas, "Sticker", 300, 360, 100, 100).Owner;   // when shown, lies over the dialog's Ok
        sticker.SetActive(false);
        square = Ui.Button(canvas, "Square", 600, 600, 100, 100);
        Ui.Label(canvas, "Score", "<B>12</B>万円");
        // Sorts above Main but lets hits through, so its own button can't be tapped and Main stays
        // reachable under it.
        var glass = Ui.Canvas(s, "Glass", 50, blocksRaycasts: false);
        Ui.Button(glass, "Behind", 0, 0, 100, 100);

        // Fills the screen on a canvas above Main and Glass; its clear colour makes it invisible,
        // yet it still covers what is below.
        overlay = Ui.Panel(Ui.Canvas(s, "Fade", 100), "FadeOverlay", 0, 0, 720, 1280).Owner;
        overlay.GetComponent<Image>()!.Color = Color.Clear;
        overlay.SetActive(false);
    });

    [Fact]
    public void TapPressesAndReleasesOnTheNamedObjectThroughTheRealInput()
    {
        BuildScreen();
        driver.Tap("Ok");
        driver.Tap("Dialog/Ok");
        driver.Tap("Caption");                 // a label inside a button taps the button
        // Two clicks: one by the button's own name, one through its Caption. The plain name "Ok"
        // reached this button and not the dialog's, whose count is 1.
        Assert.Equal(2, ok.ClickCount);
        Assert.Equal(1, dialogOk.ClickCount);
        Assert.False(Platform.Pointer.Held);
    }

    [Theory]
    [InlineData("Ok", true, "")]
    [InlineData("Locked", false, "not interactable")]
    [InlineData("Hidden", false, "not active")]
    [InlineData("Nobody", false, "no such object")]
    [InlineData("OffScreen", false, "off screen")]
    [InlineData("Score", false, "nothing takes hits")]
    [InlineData("Dialog", false, "nothing handles")]
    [InlineData("Behind", false, "does not block raycasts")]
    [InlineData("Piece", true, "")]
    [InlineData("Camera", false, "neither a UI rect nor a world clickable")]
    public void CanTapAndTapAgreeAndSayWhy(string name, bool tappable, string why)
    {
        BuildScreen();
        // Both calls get the same name, so the yes/no answer and the refusal must match. For
        // tappable rows the reason is empty and is not read.
        Assert.Equal(tappable, driver.CanTap(name));
        if (tappable) driver.Tap(name);
        else Assert.Contains(why, Assert.Throws<HeadlessDriverException>(() => driver.Tap(name)).Message);
    }

    [Fact]
    public void ATapOnACoveredObjectNamesWhatCoversItAndClicksNothing()
    {
        BuildScreen();
        sticker.SetActive(true);
        var e = Assert.Throws<HeadlessDriverException>(() => driver.Tap("Dialog/Ok"));
        Assert.Contains("Main/Sticker covers it", e.Message);

        // The overlay also covers the world object, so Piece, tappable on the plain screen, is
        // refused as well.
        overlay.SetActive(true);
        e = Assert.Throws<HeadlessDriverException>(() => driver.Tap("Ok"));
        Assert.Contains("Fade/FadeOverlay covers it", e.Message);
        Assert.False(driver.CanTap("Piece"));
        Assert.Equal(0, ok.ClickCount);
        Assert.Equal(0, driver.Host.Frame);    // refused taps send no frames
    }

    [Fact]
    public void AWorldTapGoesThroughTheCameraAndIsBlockedByUiAbove()
    {
        var scene = BuildScreen();
        driver.Tap("Piece");
        Assert.Equal(1, worldTaps);
        // Piece is 2.5 right and 0.2 up of the camera, so at 100 px a unit it shows at (360 + 250,
        // 640 + 20) = (610, 660), inside Square's 600 to 700. With the camera left at the origin
        // it would be at x 760, off the screen.
        scene.Find("Camera")!.LocalPosition = new Vector3(1.5f, 0.3f, 0);   // the board scrolled: the piece is under Square now
        scene.Find("Piece")!.LocalPosition = new Vector3(4.0f, 0.5f, 0);
        Assert.Contains("Main/Square covers it", Assert.Throws<HeadlessDriverException>(() => driver.Tap("Piece")).Message);
        Assert.Equal(1, worldTaps);
        Assert.Equal(0, square.ClickCount);
    }

    [Fact]
    public void RunUntilTicksUntilTrueOrFailsWithWhatItWaitedFor()
    {
        Load(s => s.Create("Flow").AddComponent<FlowMachine>().State("Idle"));
        // The return value is the number of frames ticked. The count starts at 0, so the condition
        // holds after five.
        int frames = driver.RunUntil(() => driver.Host.Frame >= 5, 10, "five frames");
        Assert.Equal(5, frames);
        // The condition is tested before the first tick, so one that already holds costs no frame.
        Assert.Equal(0, driver.RunUntil(() => true, 10, "at once"));
        var e = Assert.Throws<HeadlessDriverException>(() => driver.RunUntil(() => false, 3, "the moon rises"));
        Assert.Contains("the moon rises", e.Message);
        Assert.Contains("FSM in Idle", e.Message);
        // 5 frames from the first call, 0 from the second and 3 from the one that gave up.
        Assert.Equal(8, driver.Host.Frame);
    }

    [Fact]
    public void WaitTicksForAtLeastThatLongAndFindTextReadsLabels()
    {
        BuildScreen();
        driver.Wait(0.5f);
        // Half a second in 30 frames means each tick advances 1/60 s.
        Assert.Equal(30, driver.Host.Frame);
        Assert.Equal(0.5, driver.Host.Time, 4);
        Assert.Equal("<B>12</B>万円", driver.FindText("Score"));
        Assert.Equal("はい", driver.FindText("Ok"));              // the first text below it
        // Locked has no label under it, so there is no text to return.
        Assert.Throws<HeadlessDriverException>(() => driver.FindText("Locked"));
        Assert.Contains("not active", Assert.Throws<HeadlessDriverException>(() => driver.FindText("Hidden")).Message);
    }

    [Fact]
    public void PressKeyLastsOneFrameAndEscapeIsBack()
    {
        var scene = BuildScreen();
        driver.PressKey("Escape");
        // The extra frames would raise the count if the key stayed down after its own frame.
        driver.Tick(3);
        Assert.Equal(1, scene.FindComponent<BackListener>()!.Backs);
    }

    [Fact]
    public void SceneStepsSayWhichStepBroke()
    {
        BuildScreen();
        // Each call runs its step at once, so the sticker is already lying on the dialog when the
        // fourth step is made below.
        var steps = new SceneSteps(driver)
            .Tap("Ok")
            .Check("the button counted it", () => ok.ClickCount == 1)
            .Step("a sticker falls on the dialog", () => sticker.SetActive(true));
        var e = Assert.Throws<HeadlessDriverException>(() => steps.Tap("Dialog/Ok"));
        Assert.StartsWith("step 4 \"tap Dialog/Ok\" failed: cannot tap Dialog/Ok: Main/Sticker covers it", e.Message);
        // A step is listed only once it has succeeded; the failed tap is left out.
        Assert.Equal(new[] { "tap Ok", "the button counted it", "a sticker falls on the dialog" }, steps.Done);
    }
}
