/*
 * Checks what Instantiate makes of an inactive template: an active copy with its own components,
 * whose references into the copied tree lead to the copies while those leading outside are kept.
 * BuildRowTemplate makes a Row with an icon and a label under a list, and a RowView holding each
 * kind of reference; tests copy it into the same list and compare copy and template. RowView
 * counts its Awake calls, which shows when a copy wakes and that the template never did. The last
 * test covers a FlowMachine, whose states and variables are not carried over.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>A row template's controller: references into its own subtree and one outside it.</summary>
public sealed class RowView : Component
{
    public SceneObject? Icon { get; set; }
    public Text? Label { get; set; }
    /// <summary>
    /// Points at the component itself, the case where a reference leads back to the thing being
    /// copied.
    /// </summary>
    public RowView? Self { get; set; }
    public SceneObject? Board { get; set; }
    public List<SceneObject> Marks { get; set; } = new();
    /// <summary>
    /// A public field holding an array, next to the properties and the list above, so copying is
    /// tried on fields and arrays too.
    /// </summary>
    public Image[] Stars = Array.Empty<Image>();
    public int Value;
    /// <summary>
    /// Stays 0 as long as the object has never been active, and a copy starts its own count.
    /// </summary>
    public int AwakeCount { get; private set; }
    public override void Awake() => AwakeCount++;
}

public sealed class InstantiateTests : EngineTest
{
    private static (Scene scene, SceneObject template, SceneObject list) BuildRowTemplate() 
    {
        SceneObject template = null!, list = null!;
        var scene = Load(s =>
        {
            var board = s.Create("Board");
            list = s.Create("List");
            template = s.Create("Row", list);
            // Not one, so the test can tell a copy whose scale was reset from one that kept the
            // template's.
            template.LocalScale = new Vector3(0.5f, 0.5f, 1);
            template.LocalPosition = new Vector3(3, 4, 0);
            var icon = s.Create("Icon", template);
            icon.LocalScale = new Vector3(2, 2, 1);
            var star = icon.AddComponent<Image>();
            var label = s.Create("Label", template).AddComponent<Text>();
            label.Content = "template";
            var row = template.AddComponent<RowView>();
            // Icon, Label and Self lie inside the row's tree; Board is a separate root object, so
            // a copy must go on pointing to the same one.
            row.Icon = icon; row.Label = label; row.Self = row; row.Board = board; row.Value = 7;
            row.Marks.Add(icon);
            row.Stars = new[] { star };
            // Switched off while the scene is still being built, so the template's Awake has not
            // run by the time the tests look.
            template.SetActive(false);
        });
        return (scene, template, list);
    }

    [Fact]
    public void ACopyIsActiveWithUnitScaleAndTheTemplateStaysAsItWas()
    {
        var (scene, template, list) = BuildRowTemplate();
        var copy = template.Instantiate(list);

        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(Vector3.One, copy.LocalScale);
        Assert.Equal(new Vector3(3, 4, 0), copy.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), copy.Find("Icon")!.LocalScale);   // only the copy's own scale is reset
        Assert.False(template.ActiveSelf);
        Assert.Equal(0, template.GetComponent<RowView>()!.AwakeCount);
        Assert.Equal(1, copy.GetComponent<RowView>()!.AwakeCount);
        Assert.Same(list, copy.Parent);
        Assert.Equal(new[] { "Row", "Row" }, list.Children.Select(c => c.Name));
        // Template and copy share a name and a parent; the lookup is expected to give the active
        // one.
        Assert.Same(copy, scene.Find("Row"));
    }

    [Fact]
    public void ReferencesInsideTheCopiedTreePointToTheCopiesAndOutsideOnesStay()
    {
        var (_, template, list) = BuildRowTemplate();
        var original = template.GetComponent<RowView>()!;
        var copy = template.Instantiate(list);
        var view = copy.GetComponent<RowView>()!;

        Assert.Same(copy.Find("Icon"), view.Icon);
        Assert.Same(copy.Find("Label")!.GetComponent<Text>(), view.Label);
        Assert.Same(view, view.Self);
        Assert.Same(original.Board, view.Board);
        Assert.Equal(7, view.Value);
        // The elements of the list and the array are redirected too, not just single references.
        Assert.Equal(new[] { copy.Find("Icon") }, view.Marks);
        Assert.Equal(new[] { copy.Find("Icon")!.GetComponent<Image>() }, view.Stars);
        Assert.Same(copy, view.Owner);
    }

    [Fact]
    public void CopiesAreIndependentOfTheTemplateAndOfEachOther()
    {
        var (_, template, list) = BuildRowTemplate();
        var first = template.Instantiate(list);
        var second = template.Instantiate(list);
        var firstView = first.GetComponent<RowView>()!;

        // Each change touches a different kind of state: a component's property, a list, an array
        // slot, a child's position and the child list. Anything shared between the copies would
        // show the change in the template or in the second copy.
        firstView.Label!.Content = "first";
        firstView.Marks.Clear();
        firstView.Stars[0] = null!;
        first.Find("Icon")!.LocalPosition = new Vector3(9, 9, 0);
        new SceneObject("Extra", first);

        var t = template.GetComponent<RowView>()!;
        Assert.Equal("template", t.Label!.Content);
        Assert.Equal("template", second.GetComponent<RowView>()!.Label!.Content);
        // Had the copies shared one list, the Clear above would have emptied this one as well.
        Assert.Single(t.Marks);
        Assert.Single(second.GetComponent<RowView>()!.Marks);
        Assert.NotNull(t.Stars[0]);
        Assert.Equal(Vector3.Zero, template.Find("Icon")!.LocalPosition);
        Assert.Null(template.Find("Extra"));
        Assert.Null(second.Find("Extra"));
    }

    [Fact]
    public void ACopyMadeInactiveWakesWhenSwitchedOn()
    {
        var (_, template, list) = BuildRowTemplate();
        // With active false the copy is made without waking; Awake runs at the first
        // SetActive(true), and just once.
        var copy = template.Instantiate(list, active: false);
        Assert.Equal(0, copy.GetComponent<RowView>()!.AwakeCount);
        copy.SetActive(true);
        Assert.Equal(1, copy.GetComponent<RowView>()!.AwakeCount);
    }

    [Fact]
    public void ACopiedFlowMachineHasNoGraphOrRunOfItsOwnYet()
    {
        SceneObject template = null!, list = null!;
        Load(s =>
        {
            list = s.Create("List");
            template = s.Create("Walker", list);
            var fm = template.AddComponent<FlowMachine>();
            // Gives the template both a state and a variable, so a copy that took over either
            // would be noticed.
            fm.State("Idle").On("GO", "Idle");
            fm.Variables.SetInt("steps", 2);
            template.SetActive(false);
        });
        var copy = template.Instantiate(list).GetComponent<FlowMachine>()!;
        Assert.Empty(copy.States);
        Assert.False(copy.Variables.Has("steps"));
        // The copy must be given its states before it is started. Adding one here must not reach
        // the template, which still has only Idle.
        copy.State("Walk");
        Assert.Single(template.GetComponent<FlowMachine>()!.States, kv => kv.Key == "Idle");
        copy.StartMachine();
        // Walk is the only state the copy has, so the run starts there and not in the template's
        // Idle.
        Assert.Equal("Walk", copy.CurrentState);
    }
}
