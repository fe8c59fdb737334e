/*
 * Drives buttons, toggles, sliders, scroll views and input fields with simulated pointer, wheel
 * and key input, and checks what their callbacks and properties report. Each test builds its
 * widgets inside Load and then feeds frames through the driver, as whole gestures with TapAt, Tap
 * and Drag or frame by frame through Host.Tick. The order of frames is what makes a gesture: a
 * press begins with the first held frame and ends with the first one not held. Callbacks write to
 * local counters or lists, so a missing or extra notification shows up as well as a wrong value.
 */
using System.Numerics;
using Engine.Testing;

namespace Engine.Tests;

public sealed class WidgetTests : EngineTest
{
    private readonly HeadlessDriver driver = new();

    /// <summary>
    /// Runs one frame at 60 per second. Going from held to not held between two calls is the
    /// release.
    /// </summary>
    private void Frame(float x, float y, bool held) => driver.Host.Tick(1 / 60f, new Vector2(x, y), held);

    /// <summary>
    /// Travel alone can cost the click: "drag out and back" stays inside the button but moves 100
    /// units and returns, while the wobble of about 7 still counts as a tap. "jump on release"
    /// covers 180 units in the releasing frame itself, so movement has to be measured there too.
    /// </summary>
    public static TheoryData<string, float[][], int> Gestures => new()
    {
        // gesture name, pointer frames (x, y, held), clicks expected on a button at (100,100)-(300,200)
        { "tap inside", new[] { new[] { 200f, 150, 1 }, new[] { 200f, 150, 0 } }, 1 },
        { "small wobble inside", new[] { new[] { 200f, 150, 1 }, new[] { 206f, 154, 1 }, new[] { 206f, 154, 0 } }, 1 },
        { "release outside", new[] { new[] { 200f, 150, 1 }, new[] { 400f, 150, 1 }, new[] { 400f, 150, 0 } }, 0 },
        { "drag out and back", new[] { new[] { 150f, 150, 1 }, new[] { 250f, 150, 1 }, new[] { 150f, 150, 0 } }, 0 },
        { "jump on release", new[] { new[] { 110f, 150, 1 }, new[] { 290f, 150, 0 } }, 0 },
        { "press outside, release inside", new[] { new[] { 400f, 150, 1 }, new[] { 200f, 150, 1 }, new[] { 200f, 150, 0 } }, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void AButtonClicksOnlyOnPressAndReleaseInsideWithoutDrag(string gesture, float[][] frames, int expected)
    {
        int clicks = 0;
        Load(s => Ui.Button(Ui.Canvas(s), "Ok", 100, 100, 200, 100, () => clicks++));
        foreach (var f in frames) Frame(f[0], f[1], f[2] != 0);
        // Uses a message in place of Assert.Equal so that a failure names the gesture.
        Assert.True(expected == clicks, $"{gesture}: {clicks} clicks");
    }

    /// <summary>A card shown while the finger is down (the tap area hidden and shown again for the next card, or a
    /// card opening over the button) takes nothing from that press; the next press works.</summary>
    [Theory]
    [InlineData("the same tap area shown again")]
    [InlineData("a card over the button")]
    public void APressThatBeganBeforeACardWasShownNeverActsOnIt(string how)
    {
        int clicks = 0, cardClicks = 0;
        SceneObject tapArea = null!, card = null!;
        Load(s =>
        {
            // Both buttons fill the whole screen, so the same point hits either of them, and the
            // card's canvas lies above once the card is active.
            tapArea = Ui.Button(Ui.Canvas(s), "TapArea", 0, 0, 720, 1280, () => clicks++).Owner;
            card = Ui.Button(Ui.Canvas(s, "Cards", 10), "Card", 0, 0, 720, 1280, () => cardClicks++).Owner;
            card.SetActive(false);
        });
        Frame(200, 150, true);
        if (how == "a card over the button") card.SetActive(true);
        else { tapArea.SetActive(false); tapArea.SetActive(true); }
        // One more held frame after the change gives the newly shown object the chance to take
        // over the old press, which it must not do.
        Frame(200, 150, true);
        Frame(200, 150, false);
        Assert.Equal((0, 0), (clicks, cardClicks));
        driver.TapAt(new Vector2(200, 150));
        // The sum fits both cases: the tap area takes the new tap when there is no card, and the
        // card takes it when there is one. It also fails if both react.
        Assert.Equal(1, clicks + cardClicks);
    }

    [Fact]
    public void ANonInteractableOrCoveredButtonDoesNotClick()
    {
        int clicks = 0;
        Button ok = null!;
        SceneObject cover = null!;
        Load(s =>
        {
            ok = Ui.Button(Ui.Canvas(s), "Ok", 100, 100, 200, 100, () => clicks++);
            // The cover has no click handler of its own; being on top is enough to keep the tap
            // from the button.
            cover = Ui.Panel(Ui.Canvas(s, "Fade", 100), "Cover", 0, 0, 720, 1280).Owner;
            cover.SetActive(false);
        });
        ok.Interactable = false;
        driver.TapAt(new Vector2(200, 150));
        // Clicking from code respects the lock as well and reports the refusal by returning false.
        Assert.False(ok.Click());
        ok.Interactable = true;
        driver.Host.Tick(1 / 60f, new Vector2(200, 150), true);
        ok.Interactable = false;                  // locked while held: it lets go and does not click
        driver.Host.Tick(1 / 60f, new Vector2(200, 150), false);
        Assert.False(ok.IsPressed);
        ok.Interactable = true;
        cover.SetActive(true);
        driver.TapAt(new Vector2(200, 150));
        Assert.Equal(0, clicks);
        Assert.Equal(0, ok.ClickCount);
    }

    [Fact]
    public void AToggleFlipsOnTapAndTellsItsListener()
    {
        Toggle toggle = null!;
        var seen = new List<bool>();
        Load(s =>
        {
            var o = Ui.Rect(Ui.Canvas(s), "Sound", 100, 100, 100, 100);
            toggle = o.AddComponent<Toggle>();
            toggle.OnValueChanged = seen.Add;
        });
        driver.TapAt(new Vector2(150, 150));
        driver.TapAt(new Vector2(150, 150));
        // Two taps have left the toggle off. This turns it on without a third entry in the list,
        // and the tap on the locked toggle must then change neither the state nor the list.
        toggle.SetIsOnWithoutNotify(true);
        toggle.Interactable = false;
        driver.TapAt(new Vector2(150, 150));
        Assert.Equal(new[] { true, false }, seen);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void ASliderFollowsThePointerAlongItsTrackAndClamps()
    {
        Slider slider = null!;
        var seen = new List<float>();
        Load(s =>
        {
            // The track runs from x = 100 to 500 for values from -80 to 0, so 100 units of travel
            // are worth 20.
            slider = Ui.Rect(Ui.Canvas(s), "Volume", 100, 100, 400, 40).AddComponent<Slider>();
            slider.MinValue = -80; slider.MaxValue = 0;
            slider.OnValueChanged = seen.Add;
        });
        driver.TapAt(new Vector2(200, 120));                 // a quarter of the track
        Assert.Equal(-60, slider.Value, 3);
        // Four steps of 100 from x = 300 give -40, -20 and 0. The last two positions, 600 and 700,
        // clamp to 0 again and send no further notification, as the value has not changed.
        driver.Drag(new Vector2(300, 120), new Vector2(400, 0), 4);   // far past the end
        Assert.Equal(0, slider.Value);
        Assert.Equal(1, slider.Normalized);
        slider.Value = -500;
        Assert.Equal(-80, slider.Value);
        slider.SetValueWithoutNotify(-40);
        // The assignment of -500 is reported as the clamped -80, and the silent -40 is absent.
        Assert.Equal(new float[] { -60, -40, -20, 0, -80 }, seen);
    }

    /// <summary>
    /// Loads a view 400 high with rows of 100 each and no spacing or padding, so the content is
    /// rows * 100 long. Tapped rows add their names to the returned list.
    /// </summary>
    private (ScrollView view, SceneObject content, List<string> clicked) BuildList(int rows)
    {
        ScrollView view = null!;
        SceneObject content = null!;
        var clicked = new List<string>();
        Load(s =>
        {
            var viewport = Ui.Rect(Ui.Canvas(s), "Viewport", 0, 100, 720, 400);
            viewport.AddComponent<Image>();
            viewport.AddComponent<RectMask>();
            view = viewport.AddComponent<ScrollView>();
            content = new SceneObject("Content", viewport);
            // Anchored at the top centre of the view, so the content hangs down from its upper
            // edge. The height of 0 is filled in by the vertical layout.
            content.AddComponent<RectTransform>().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(720, 0));
            content.AddComponent(new VerticalLayout { Spacing = 0, PaddingTop = 0, PaddingBottom = 0 });
            view.Content = content;
            for (int i = 0; i < rows; i++)
            {
                // Declared inside the loop so that each handler captures its own name; capturing i
                // would give them all its final value.
                var name = "Row" + i;
                Ui.Button(content, name, 0, 0, 720, 100, () => clicked.Add(name));
            }
        });
        return (view, content, clicked);
    }

    [Fact]
    public void DraggingAListScrollsItWithinItsLengthAndDoesNotClickRows()
    {
        var (view, content, clicked) = BuildList(10);   // 1000 px of rows in a 400 px view
        driver.Tick();
        Assert.Equal(600, view.MaxScroll);

        // Moving the pointer up by 300 carries the content up by the same amount. The drag starts
        // on a row, so the empty click list shows that scrolling took the press away from that
        // button.
        driver.Drag(new Vector2(360, 200), new Vector2(0, 300), 10);
        Assert.Equal(300, view.Scroll, 3);
        Assert.Equal(300, content.LocalPosition.Y, 3);
        Assert.Empty(clicked);
        Assert.False(driver.CanTap("Row0"));    // scrolled out of the mask
        // After 300 units the first three rows are above the mask, and Row3 is the topmost one in
        // view.
        driver.Tap("Row3");
        Assert.Equal(new[] { "Row3" }, clicked);

        // Far more than the 300 still left, so the scroll stops at its maximum; the drag back
        // stops at 0 in the same way.
        driver.Drag(new Vector2(360, 200), new Vector2(0, 2000), 20);
        Assert.Equal(600, view.Scroll);
        driver.Drag(new Vector2(360, 400), new Vector2(0, -3000), 20);
        Assert.Equal(0, view.Scroll);

        view.SetScroll(450);
        view.ScrollToTop();
        Assert.Equal(0, view.Scroll);
        Assert.Equal(0, content.LocalPosition.Y);
    }

    [Fact]
    public void AListKnowsItsLengthBeforeItsFirstFrame()
    {
        var (view, _, _) = BuildList(10);
        // No frame has run since the load, so the row heights must be added up on demand. With a
        // length still at 0 the scroll would be clamped to 0.
        view.SetScroll(500);                    // e.g. a screen restoring its scroll position while it builds
        Assert.Equal(500, view.Scroll);
    }

    [Fact]
    public void TheWheelScrollsTheListUnderThePointer()
    {
        var (view, _, _) = BuildList(10);
        driver.Tick();
        // A negative wheel value moves down the list, by WheelStep per unit, and needs no press.
        driver.Host.Tick(1 / 60f, new Vector2(360, 300), false, wheel: -2);
        Assert.Equal(2 * view.WheelStep, view.Scroll);
        driver.Host.Tick(1 / 60f, new Vector2(360, 900), false, wheel: -2);   // not over the list
        Assert.Equal(2 * view.WheelStep, view.Scroll);
    }

    /// <summary>
    /// Loads a field whose finished edits go to the given list, and a button elsewhere on the
    /// screen to take the focus away. A limit of 0 means none.
    /// </summary>
    private InputField BuildField(int limit, List<string> ended)
    {
        InputField field = null!;
        Load(s =>
        {
            var canvas = Ui.Canvas(s);
            field = Ui.Rect(canvas, "Nickname", 100, 600, 400, 80).AddComponent<InputField>();
            field.CharacterLimit = limit;
            field.OnEndEdit = ended.Add;
            Ui.Button(canvas, "Elsewhere", 100, 100, 100, 100);
        });
        return field;
    }

    [Fact]
    public void AnInputFieldTakesTypedRunesUpToItsLimitOnlyWhileFocused()
    {
        var ended = new List<string>();
        var field = BuildField(4, ended);
        driver.Type("ignored");
        Assert.Equal("", field.Text);

        driver.Tap("Nickname");
        Assert.True(field.Focused);
        driver.Type("あ😀\tb");                 // a tab is not text; the emoji is one character
        // Three of the four characters are used, so just the c fits and the rest is dropped.
        driver.Type("cdef");
        Assert.Equal("あ😀bc", field.Text);
        for (int i = 0; i < 3; i++) driver.PressKey("Backspace");   // c, b, then the whole emoji
        Assert.Equal("あ", field.Text);
        driver.PressKey("Enter");
        Assert.False(field.Focused);
        // The shared focus must be cleared along with the field's own flag, or the typing below
        // could still reach the field.
        Assert.Null(UiEventSystem.FocusedField);
        Assert.Equal(new[] { "あ" }, ended);
        driver.Type("x");
        Assert.Equal("あ", field.Text);
    }

    [Fact]
    public void TappingElsewhereEndsTheEditAndNoLimitMeansUnlimited()
    {
        var ended = new List<string>();
        var field = BuildField(0, ended);
        driver.Tap("Nickname");
        driver.Type(new string('x', 40));
        // Losing focus to another widget reports the text just as Enter does.
        driver.Tap("Elsewhere");
        Assert.False(field.Focused);
        Assert.Equal(new[] { new string('x', 40) }, ended);
    }

    /// <summary>Editing keys as in any text field: each case starts from "abc" with the caret at the end and
    /// presses the keys in turn ("+x" types x).</summary>
    [Theory]
    [InlineData("Home +x", "xabc", 1)]
    [InlineData("Home Delete", "bc", 0)]
    [InlineData("Left Left Backspace", "bc", 0)]
    [InlineData("Left Delete +Z", "abZ", 3)]
    [InlineData("Home End +d", "abcd", 4)]
    [InlineData("SelectAll +新", "新", 1)]
    [InlineData("SelectAll Backspace", "", 0)]
    [InlineData("SelectAll Delete", "", 0)]
    [InlineData("SelectAll Right +d", "abcd", 4)]
    [InlineData("SelectAll Left +z", "zabc", 1)]
    [InlineData("End Delete Home Backspace", "abc", 0)]
    public void AnInputFieldEditsAtItsCaret(string presses, string text, int caret)
    {
        var field = BuildField(8, new List<string>());
        driver.Tap("Nickname");
        driver.Type("abc");
        foreach (var p in presses.Split(' '))
        {
            if (p.StartsWith('+')) driver.Type(p[1..]);
            else driver.PressKey(p);
        }
        // In "Left Delete +Z" the caret goes from 3 to 2, Delete removes c, and Z lands after ab
        // with the caret at 3. After SelectAll, Left and Right drop the selection and leave the
        // caret at its start or end.
        Assert.Equal((text, caret), (field.Text, field.Caret));
        Assert.True(field.Focused);
    }
}
