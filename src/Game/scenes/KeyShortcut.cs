using Engine;

namespace Game;

/// <summary>Presses the button on the same object when a key is pressed, as a tap would (only while the button
/// is shown and can be pressed).</summary>
public sealed class KeyShortcut : Component
{
    public string Key { get; set; } = "Space";

    public override void Update(float dt)
    {
        if (Platform.Keyboard.IsPressed(Key)) GetComponent<Button>()?.Click();
    }
}
