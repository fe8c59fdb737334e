namespace Engine;

/// <summary>Keys pressed this frame by name ("Space", "Enter", "Escape", "Backspace", the arrows, "Tab", "BackTab" for Shift+Tab, "Menu", "PagePrev", "PageNext") and text typed this frame.</summary>
public sealed class KeyboardInput
{
    private readonly HashSet<string> pressed = new();
    public string TypedText { get; private set; } = "";

    public bool IsPressed(string key) => pressed.Contains(key);

    /// <summary>Takes a key out of this frame once something has acted on it.</summary>
    public void Consume(string key) => pressed.Remove(key);

    /// <summary>Scrolling asked for this frame without the pointer (a gamepad's right stick), canvas pixels, y up.</summary>
    public System.Numerics.Vector2 Scroll { get; set; }

    public void Set(IEnumerable<string>? keys, string typed = "")
    {
        pressed.Clear();
        if (keys != null) foreach (var k in keys) pressed.Add(k);
        TypedText = typed;
        Scroll = default;
    }
}
