using System.Numerics;
using Engine;

namespace Game;

/// <summary>Small look-ups the screen controllers share: named parts of a row, the list a container scrolls in,
/// job pictures, the machine of the scene's controller.</summary>
internal static class ScreenParts
{
    public const string GameControllerName = "GameController";
    public const string TutorialControllerName = "TutorialController";

    /// <summary>The machine that receives a screen's events: the tutorial's controller in the tutorial scene.</summary>
    public static FlowMachine? FindControllerMachine(Scene? scene, bool tutorial) =>
        FindController(scene, tutorial)?.GetComponent<FlowMachine>();

    public static SceneObject? FindController(Scene? scene, bool tutorial) =>
        scene?.FindAny(tutorial ? TutorialControllerName : GameControllerName);

    /// <summary>Scrolls the view that holds this content back to its top.</summary>
    public static void ScrollToTop(SceneObject? content)
    {
        for (var o = content; o != null; o = o.Parent)
        {
            var view = o.GetComponent<ScrollView>();
            if (view != null && view.Content == content) { view.ScrollToTop(); return; }
        }
    }

    public static Text? TextOf(SceneObject? row, string path) => row?.Find(path)?.GetComponent<Text>();

    public static Image? ImageOf(SceneObject? row, string path) => row?.Find(path)?.GetComponent<Image>();

    /// <summary>Makes a button of the row's part call the action (a part without a button gets none).</summary>
    public static void Bind(SceneObject? row, string path, Action action)
    {
        var button = row?.Find(path)?.GetComponent<Button>();
        if (button != null) button.OnClick = action;
    }

    /// <summary>The whole picture "Job/" + job kind name, or null when the picture is not there.</summary>
    public static Sprite? JobSprite(string jobName)
    {
        var texture = Resources.Load<Texture>("Job/" + jobName);
        return texture == null ? null : Sprite.Whole(texture, Vector2.Zero);
    }

    /// <summary>Destroys the objects and empties the list.</summary>
    public static void DestroyAll<T>(List<T> list, Func<T, SceneObject?> objectOf)
    {
        foreach (var item in list) objectOf(item)?.Destroy();
        list.Clear();
    }
}
