using Engine;

namespace Game;

// The game's look in one place: colours by role, the text styles and the layout metrics every screen builds with.
// (The colours the game's rules name, such as the route cursors' tints, stay in SystemSettings.)

/// <summary>Colours by role.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.FromBytes(0x2B, 0x2B, 0x3A);
    public static readonly Color Muted = Color.FromBytes(0x6E, 0x6E, 0x80);
    public static readonly Color Paper = Color.FromBytes(0xFF, 0xFD, 0xF7);
    public static readonly Color PaperEdge = Color.FromBytes(0xE2, 0xD9, 0xC5);
    public static readonly Color Primary = Color.FromBytes(0x3B, 0x7D, 0xD8);
    public static readonly Color Accent = Color.FromBytes(0xF5, 0x9E, 0x23);
    public static readonly Color Ok = Color.FromBytes(0x3D, 0xA8, 0x5A);
    public static readonly Color Danger = Color.FromBytes(0xE0, 0x4F, 0x3A);
    public static readonly Color Navy = Color.FromBytes(0x24, 0x36, 0x5C);
    public static readonly Color Dim = new(0, 0, 0, 0.45f);
    public static readonly Color White = Color.White;
    /// <summary>A list row's ground.</summary>
    public static readonly Color Row = Color.FromBytes(0xFF, 0xFF, 0xFF);
    /// <summary>A requirement chip's ground.</summary>
    public static readonly Color Chip = Color.FromBytes(0xEE, 0xF2, 0xF8);
    /// <summary>Over a row that cannot be taken.</summary>
    public static readonly Color Veil = new(0.45f, 0.47f, 0.55f, 0.30f);
    /// <summary>The plate behind a picture, so the place reads as a picture before one is there.</summary>
    public static readonly Color PicturePlate = Color.FromBytes(0xE8, 0xE4, 0xDA);
    /// <summary>Headings take the colours of the squares that open them.</summary>
    public static readonly Color TownAccent = BoardPalette.Town.Fill;
    public static readonly Color EmployAccent = Color.FromBytes(0xE5, 0x53, 0x4B);
    /// <summary>The sky behind the title and the rankings when their picture is missing.</summary>
    public static readonly Color Sky = Color.FromBytes(0x8E, 0xC5, 0xEA);
    /// <summary>A button's soft edge.</summary>
    public static readonly Color Shadow = new(0, 0, 0, 0.12f);
    /// <summary>Fades the reel's tiles towards the window's edges.</summary>
    public static readonly Color ReelShade = new(1, 1, 1, 0.55f);
    /// <summary>Invisible, yet it takes hits (a list's viewport, a tap area).</summary>
    public static readonly Color HitOnly = new(1, 1, 1, 0.001f);
}

/// <summary>A text style: size and weight.</summary>
public readonly record struct TextStyle(float Size, bool Bold = false);

/// <summary>The named text styles.</summary>
public static class TextStyles
{
    public const float ButtonSize = 30;
    public const float FooterButtonSize = 34;
    /// <summary>Big numbers: the slot, the score.</summary>
    public static readonly TextStyle Display = new(52, true);
    /// <summary>A screen's heading.</summary>
    public static readonly TextStyle Title = new(40, true);
    public static readonly TextStyle Heading = new(32, true);
    public static readonly TextStyle Button = new(ButtonSize, true);
    public static readonly TextStyle Body = new(28);
    /// <summary>A section's caption inside a screen.</summary>
    public static readonly TextStyle Section = new(28, true);
    /// <summary>A list row's line, a warning.</summary>
    public static readonly TextStyle Row = new(26, true);
    /// <summary>A box's caption and its small print.</summary>
    public static readonly TextStyle Label = new(24, true);
    /// <summary>An amount that stands out in its box.</summary>
    public static readonly TextStyle Figure = new(34, true);
    /// <summary>A verdict in a box (達成, 未達成).</summary>
    public static readonly TextStyle Verdict = new(36, true);
    public static readonly TextStyle Caption = new(22);
}

/// <summary>Layout metrics of the virtual 720x1280 canvas.</summary>
public static class Metrics
{
    /// <summary>Where a screen's card starts, below the top bar.</summary>
    public const float ScreenTop = 140;
    public const float CardWidth = 688;
    public const float ListWidth = 668;
    public const float FooterButtonHeight = 96;
    public const float CardRoundness = 0.08f;
    public const float CardEdge = 3;
    public const float ButtonRoundness = 0.45f;
    public const float ButtonBorder = 3;
}

/// <summary>Colours of the board: the kinds of square take the hues of the route cursors' tints, softened.</summary>
public static class BoardPalette
{
    public static readonly Color Ground = Color.FromBytes(0xF1, 0xEB, 0xDA);
    public static readonly Color Road = Color.FromBytes(0xFF, 0xFF, 0xFF);
    public static readonly Color RoadEdge = Color.FromBytes(0xC9, 0xBE, 0xA4);
    public static readonly (Color Fill, Color Edge) Town = (Color.FromBytes(0x4C, 0xAF, 0x50), Color.FromBytes(0x2E, 0x7D, 0x32));
    public static readonly (Color Fill, Color Edge) Job = (Color.FromBytes(0xF6, 0xC3, 0x2C), Color.FromBytes(0xB9, 0x8A, 0x0B));
    public static readonly (Color Fill, Color Edge) Employ = (Color.FromBytes(0xEE, 0x6A, 0x5E), Color.FromBytes(0xB2, 0x3B, 0x31));
    public static readonly Color StartEdge = Color.FromBytes(0xFF, 0xF4, 0xC2);
    public static readonly Color TagPaper = Color.FromBytes(0xFF, 0xFB, 0xEC);
    public static readonly Color TagInk = Color.FromBytes(0x5A, 0x45, 0x08);
    public static readonly Color Piece = Color.FromBytes(0x3B, 0x7D, 0xD8);
    public static readonly Color Menu = Color.FromBytes(0x6A, 0x5A, 0xCD);
    /// <summary>The ring around a square the route can end on.</summary>
    public static readonly Color Reach = Color.FromBytes(0x1E, 0x88, 0xE5);

    public static (Color Fill, Color Edge) Of(SquareKind kind) => kind switch
    {
        SquareKind.Town => Town,
        SquareKind.Job => Job,
        _ => Employ,
    };

    private static readonly Color[] slotTiles =
    {
        Color.FromBytes(0xFF, 0xE0, 0xE0), Color.FromBytes(0xFF, 0xEC, 0xC8), Color.FromBytes(0xFF, 0xF8, 0xC4),
        Color.FromBytes(0xDD, 0xF3, 0xD6), Color.FromBytes(0xD6, 0xEB, 0xFA), Color.FromBytes(0xE7, 0xDD, 0xF7),
    };

    public static Color SlotTile(int i) => slotTiles[i % slotTiles.Length];
}
