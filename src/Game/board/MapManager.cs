/*
 * Handles a tap on a board square in two steps. The tap stores the square and sends an event to
 * the flow machine; SquareInfo then reads the stored square, shows its description and sends a
 * second event chosen by the square's kind. The stored square is not cleared afterwards, so it
 * remains the last one tapped.
 */
using Engine;

namespace Game;

/// <summary>Map inspection: a tapped square says what it offers in the general message box.</summary>
public sealed class MapManager : Component
{
    public FlowMachine? gameCtrlFsm;
    private SquareObject? selectedSquareObject;
    private Text? messageText;
    private TextReveal? textAnimator;
    public bool tutorial;

    public SquareObject? SelectedSquareObject => selectedSquareObject;

    public override void Awake()
    {
        tutorial = FlowMachine.Globals.GetBool(FlowVars.Tutorial);
        var scene = Owner.Scene!;
        // A machine assigned beforehand is kept; otherwise the tutorial flag, read above, decides
        // which object is searched for.
        gameCtrlFsm ??= scene.FindAny(tutorial ? "TutorialController" : SceneBuilders.GameControllerName)?.GetComponent<FlowMachine>();
    }

    /// <summary>A tap on a square of the map.</summary>
    public void OnSortiePointClick(SquareObject square)
    {
        // Stored before the event goes out, because SquareInfo takes the square from this field.
        selectedSquareObject = square;
        gameCtrlFsm?.SendEvent(FlowEvents.GoSearchSquare);
    }

    public void SquareInfo()
    {
        var square = selectedSquareObject;
        if (square == null) return;
        if (square.IsTown)
        {
            var town = square.GetComponent<TownObject>()?.Town;
            ShowMessage((town?.displayName ?? "") + "にある仕事を選べます。");
            gameCtrlFsm?.SendEvent(FlowEvents.GoSearchTown);
        }
        else if (square.IsJob)
        {
            var job = square.GetComponent<JobObject>();
            var text = "";
            // Each job kind adds its own line; without a JobObject the text stays empty, yet the
            // event is still sent.
            if (job != null)
                foreach (var name in job.JobNameArray)
                    text += "全ての" + JobObject.JobDisplayName(name) + "が" + job.IncreaseNumber + "レベルアップします。\n";
            ShowMessage(text);
            gameCtrlFsm?.SendEvent(FlowEvents.GoSearchJob);
        }
        else if (square.IsEmploy)
        {
            ShowMessage("社員を雇うことができます。");
            gameCtrlFsm?.SendEvent(FlowEvents.GoSearchEmploy);
        }
    }

    private void ShowMessage(string text)
    {
        // The box is looked up at the first message and kept; while no Text is found, each message
        // searches again.
        if (messageText == null)
        {
            var box = Owner.Scene?.FindAny("GeneralMessage")?.Find("Text");
            messageText = box?.GetComponent<Text>();
            textAnimator = box?.GetComponent<TextReveal>();
        }
        if (messageText != null) messageText.Content = text;
        textAnimator?.Play();
    }

    /// <summary>Squares answer taps only while the map is being inspected.</summary>
    public void SetSquaresTappable(bool on)
    {
        var scene = Owner.Scene;
        if (scene == null) return;
        // Inactive squares are included, so a hidden one has the right setting when shown.
        foreach (var c in scene.FindComponents<WorldClickable>(includeInactive: true))
            if (c.Owner.Tag == "Square") c.Enabled = on;
    }
}
