using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite in the world at the owner's position; Size is in world units.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public int SortingOrder { get; set; }
}

/// <summary>Text drawn in the world (town names on the board); Height is in world units.</summary>
public sealed class WorldLabel : Component
{
    public string Text { get; set; } = "";
    public float Height { get; set; } = 0.3f;
    public Color Color { get; set; } = Color.Black;
    public bool Bold { get; set; }
    public int SortingOrder { get; set; } = 10;
}

/// <summary>A straight road between two world points.</summary>
public sealed class LineRenderer : Component
{
    public Vector2 From { get; set; }
    public Vector2 To { get; set; }
    public float Width { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; } = -10;
}

/// <summary>A filled world-space rounded rectangle (square tiles, backgrounds).</summary>
public sealed class WorldRect : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Color Color { get; set; } = Color.White;
    public Color BorderColor { get; set; } = Color.Clear;
    public float BorderWidth { get; set; }
    public float Roundness { get; set; } = 0.3f;
    public int SortingOrder { get; set; } = -5;
}

/// <summary>Rectangular hit area for world taps, in world units around the owner's position.</summary>
public sealed class WorldClickable : Component
{
    public Vector2 Size { get; set; } = Vector2.One;
    public Action? OnClick { get; set; }
    public bool Contains(Vector2 world)
    {
        var p = Owner.WorldPosition;
        return Math.Abs(world.X - p.X) <= Size.X / 2 && Math.Abs(world.Y - p.Y) <= Size.Y / 2;
    }
}

/// <summary>The 2D world camera: position is the world point at the centre of the screen.</summary>
public sealed class Camera2D : Component
{
    /// <summary>Screen (canvas) pixels per world unit.</summary>
    public float PixelsPerUnit { get; set; } = 100f;
    public Color Background { get; set; } = new(0.55f, 0.78f, 0.55f, 1);

    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Owner.WorldPosition;
        return new Vector2(Platform.ScreenWidth / 2f + (world.X - c.X) * PixelsPerUnit,
                           Platform.ScreenHeight / 2f + (world.Y - c.Y) * PixelsPerUnit);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var c = Owner.WorldPosition;
        return new Vector2(c.X + (screen.X - Platform.ScreenWidth / 2f) / PixelsPerUnit,
                           c.Y + (screen.Y - Platform.ScreenHeight / 2f) / PixelsPerUnit);
    }
}
