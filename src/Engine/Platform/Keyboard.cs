namespace Engine;

/// <summary>Keys pressed this frame by name ("Space", "Enter", "Escape", "Backspace") and text typed this frame.</summary>
public sealed class KeyboardInput
{
    private readonly HashSet<string> pressed = new();
    public string TypedText { get; private set; } = "";

    public bool IsPressed(string key) => pressed.Contains(key);

    public void Set(IEnumerable<string>? keys, string typed = "")
    {
        pressed.Clear();
        if (keys != null) foreach (var k in keys) pressed.Add(k);
        TypedText = typed;
    }
}
