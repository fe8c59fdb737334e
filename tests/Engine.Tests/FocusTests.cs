using System.Numerics;
using Engine.Testing;

namespace Engine.Tests;

/// <summary>Keyboard focus: reading order, pressing, lists that scroll and are rebuilt, cards over a screen.</summary>
public sealed class FocusTests : EngineTest
{
    private readonly HeadlessDriver d = new();
    private readonly List<string> clicks = new();
    private SceneObject content = null!;
    private ScrollView list = null!;
    private SceneObject card = null!;

    /// <summary>Two buttons on one line (the right one the main), a list of six rows of which three show, a
    /// button below, and a card (hidden) that covers the screen with two buttons of its own.</summary>
    private Scene Build(int rows = 6) => Load(s =>
    {
        var c = Ui.Canvas(s);
        Ui.Button(c, "Left", 40, 1100, 200, 100, () => clicks.Add("Left"));
        Ui.Button(c, "Right", 400, 1110, 200, 80, () => clicks.Add("Right")).Owner.AddComponent<FocusMain>();
        var view = Ui.Rect(c, "List", 100, 600, 500, 300);
        view.AddComponent<RectMask>();
        view.AddComponent<Image>();
        content = new SceneObject("Content", view);
        content.AddComponent<RectTransform>().Set(new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(500, 600));
        list = view.AddComponent(new ScrollView { Content = content });
        FillRows(rows);
        Ui.Button(c, "Bottom", 260, 100, 200, 100, () => clicks.Add("Bottom"));
        card = Ui.Panel(c, "Card", 0, 0, 720, 1280).Owner;
        Ui.Button(card, "CardNo", 100, 500, 200, 100, () => clicks.Add("CardNo"));
        Ui.Button(card, "CardYes", 420, 500, 200, 100, () => clicks.Add("CardYes")).Owner.AddComponent<FocusMain>();
        card.SetActive(false);
    });

    private void FillRows(int rows)
    {
        foreach (var old in content.Children.ToList()) old.Destroy();
        // Row i sits at the top of the content, 100 high; the viewport shows rows 0-2.
        for (int i = 0; i < rows; i++)
        {
            int n = i;
            Ui.Button(content, "Row", 0, 500 - 100 * i, 500, 100, () => clicks.Add("Row" + n));
        }
    }

    private string? FocusedName => FocusNavigator.Focused?.Owner.Name is "Row" ? "Row" + FocusNavigator.Focused.Owner.Parent!.Children.Where(x => !x.IsDestroyed).ToList().IndexOf(FocusNavigator.Focused.Owner) : FocusNavigator.Focused?.Owner.Name;

    private void Press(string key) => d.PressKey(key);

    [Fact]
    public void Tab_goes_round_in_reading_order_from_the_main_button_and_Shift_Tab_goes_back()
    {
        Build();
        d.Tick();
        Assert.False(FocusNavigator.Visible);
        Press("Tab");                                   // the first Tab shows where the focus is
        Assert.True(FocusNavigator.Visible);
        Assert.Equal("Right", FocusedName);
        var seen = new List<string?>();
        for (int i = 0; i < 9; i++) { Press("Tab"); seen.Add(FocusedName); }
        Assert.Equal(new[] { "Row0", "Row1", "Row2", "Row3", "Row4", "Row5", "Bottom", "Left", "Right" }, seen);
        Press("BackTab");
        Assert.Equal("Left", FocusedName);
    }

    [Fact]
    public void Enter_presses_the_focused_button_once_and_no_one_else_sees_the_key()
    {
        Build();
        bool enterSeen = false;
        var probe = SceneManager.Current!.Create("Probe").AddComponent(new Probe { OnUpdate = _ => enterSeen |= Platform.Keyboard.IsPressed("Enter") });
        d.Tick();
        Press("Enter");                                 // no ring yet: the key is left to the screen
        Assert.True(enterSeen);
        Assert.Empty(clicks);
        Press("Tab"); Press("Tab"); Press("Tab");
        enterSeen = false;
        Press("Enter");
        Assert.Equal(new[] { "Row1" }, clicks);
        Assert.False(enterSeen);
        Press("Space");
        Assert.Equal(new[] { "Row1", "Row1" }, clicks);
        d.TapAt(new Vector2(360, 150));                 // the mouse takes over and hides the ring
        Assert.False(FocusNavigator.Visible);
        Assert.Equal(new[] { "Row1", "Row1", "Bottom" }, clicks);
    }

    [Fact]
    public void A_row_out_of_view_is_scrolled_in_and_the_ring_goes_round_it()
    {
        Build();
        Press("Tab");
        for (int i = 0; i < 5; i++) Press("Tab");     // to Row4, below the viewport
        Assert.Equal("Row4", FocusedName);
        var row = FocusNavigator.Focused!.GetComponent<RectTransform>()!.GetRect();
        var view = list.GetComponent<RectTransform>()!.GetRect();
        Assert.True(row.Y >= view.Y && row.YMax <= view.YMax, $"row {row} inside {view}");
        var ring = SceneManager.Current!.Roots.Single(r => r.Name == FocusNavigator.RingName);
        Assert.True(ring.ActiveSelf);
        var drawn = ring.Find("Ring")!.GetComponent<RectTransform>()!.GetRect();
        Assert.True(drawn.X < row.X && drawn.XMax > row.XMax && drawn.Y < row.Y && drawn.YMax > row.YMax, $"ring {drawn} around {row}");
        // The ring takes no hits: a tap on the row still reaches it.
        Assert.Equal("Row", UiEventSystem.HitTest(SceneManager.Current!, row.Center)!.Name);
    }

    [Theory]
    [InlineData(6, "Row2")]    // rebuilt with the same rows: the row in the same place keeps the focus
    [InlineData(2, "Row1")]    // shorter: the nearest row that is left
    [InlineData(0, "Right")]   // empty: back to the screen's main button
    public void The_focus_is_kept_when_the_list_is_rebuilt(int rowsAfter, string expected)
    {
        Build();
        Press("Tab"); Press("Tab"); Press("Tab"); Press("Tab");
        Assert.Equal("Row2", FocusedName);
        FillRows(rowsAfter);
        d.Tick();
        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void A_card_takes_the_focus_to_its_main_button_and_gives_it_back_when_it_closes()
    {
        Build();
        Press("Tab"); Press("BackTab");
        Assert.Equal("Left", FocusedName);
        card.SetActive(true);
        d.Tick();
        Assert.Equal("CardYes", FocusedName);
        var seen = new List<string?>();
        for (int i = 0; i < 3; i++) { Press("Tab"); seen.Add(FocusedName); }
        Assert.Equal(new[] { "CardNo", "CardYes", "CardNo" }, seen);   // nothing under the card is reached
        card.SetActive(false);
        d.Tick();
        Assert.Equal("Left", FocusedName);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_button_that_way_unless_a_shown_button_claims_them()
    {
        Build();
        Press("Tab");
        Press("Left");
        Assert.Equal("Left", FocusedName);
        Press("Down");
        Assert.Equal("Row0", FocusedName);
        Press("Down"); Press("Down"); Press("Down");
        Assert.Equal("Row3", FocusedName);
        Press("Right");                               // nothing to the right of a full-width row
        Assert.Equal("Row3", FocusedName);

        // A shown control that steps by the arrows (a route's cursor) keeps them.
        var step = Ui.Button(SceneManager.Current!.Roots[0], "Step", 600, 300, 80, 80, () => clicks.Add("Step"));
        step.Owner.AddComponent(new ArrowClaim());
        d.Tick();
        Press("Up");
        Assert.Equal("Row3", FocusedName);
    }

    [Theory]
    [InlineData(false, "Late")]     // the focus only fell on the first button: the main one takes it when it shows
    [InlineData(true, "Second")]    // the player chose: it stays
    public void A_main_button_that_shows_later_takes_a_focus_nobody_chose(bool chosen, string expected)
    {
        SceneObject late = null!;
        Load(s =>
        {
            var c = Ui.Canvas(s);
            Ui.Button(c, "First", 100, 900, 200, 100);
            Ui.Button(c, "Second", 100, 700, 200, 100);
            late = Ui.Button(c, "Late", 100, 300, 200, 100).Owner;
            late.AddComponent<FocusMain>();
            late.SetActive(false);
        });
        Press("Tab");
        Assert.Equal("First", FocusedName);
        if (chosen) Press("Tab");
        late.SetActive(true);
        d.Tick();
        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void Enter_on_a_focused_field_starts_the_edit_and_the_next_Enter_ends_it()
    {
        var ended = new List<string>();
        Load(s =>
        {
            var c = Ui.Canvas(s);
            var field = Ui.Rect(c, "Name", 100, 900, 400, 80).AddComponent(new InputField { OnEndEdit = t => ended.Add(t) });
            field.Owner.AddComponent<Image>();
            Ui.Button(c, "Send", 100, 700, 200, 100, () => clicks.Add("Send"));
        });
        Press("Tab");
        Assert.Equal("Name", FocusedName);
        Press("Enter");
        Assert.NotNull(UiEventSystem.FocusedField);
        d.Type("佐藤");
        Press("Space");                                 // typed into the field, not a press of anything
        Press("Enter");
        Assert.Equal(new[] { "佐藤" }, ended);
        Assert.Null(UiEventSystem.FocusedField);
        Assert.Empty(clicks);
        Press("Tab");
        Press("Enter");
        Assert.Equal(new[] { "Send" }, clicks);
    }

    private sealed class ArrowClaim : Component, IFocusHint
    {
        public bool IsMain => false;
        public bool Claims(string key) => key is "Up" or "Down" or "Left" or "Right";
    }
}
