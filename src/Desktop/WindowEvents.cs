using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Desktop;

/// <summary>Mouse button presses and releases as they happen, not as a level read once a frame: a click whose
/// press and release both arrive between two frames (or while the window rests) is still a click. raylib keeps
/// only the level, so this hooks the window library's own button callback, chaining raylib's, and also asks it
/// to say when the window must be painted again (uncovered). The window library is built into raylib without
/// exported names; its functions are found in the library's symbol table. Where that fails, the button level
/// seen after each poll is used instead and the window is repainted now and then.</summary>
public static unsafe class WindowEvents
{
    public readonly record struct ButtonEvent(bool Down, Vector2 WindowPosition);

    private static readonly List<ButtonEvent> pending = new();
    private static delegate* unmanaged<IntPtr, int, int, int, void> previousButton;
    private static delegate* unmanaged<IntPtr, void> previousRefresh;
    private static bool levelDown;

    /// <summary>True when presses and releases arrive as events (else they are read as levels after each poll).</summary>
    public static bool Hooked { get; private set; }

    /// <summary>Set when the window system asked for the window to be painted again.</summary>
    public static bool RefreshRequested { get; set; }

    /// <summary>Installs the callbacks on the open window. Safe to call where nothing can be hooked.</summary>
    public static void Install()
    {
        if (Hooked) return;
        try
        {
            var setButton = Find("glfwSetMouseButtonCallback");
            var setRefresh = Find("glfwSetWindowRefreshCallback");
            if (setButton == IntPtr.Zero) return;
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return;
            var set = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setButton;
            previousButton = (delegate* unmanaged<IntPtr, int, int, int, void>)set(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton);
            if (setRefresh != IntPtr.Zero)
            {
                var setR = (delegate* unmanaged<IntPtr, IntPtr, IntPtr>)setRefresh;
                previousRefresh = (delegate* unmanaged<IntPtr, void>)setR(window, (IntPtr)(delegate* unmanaged<IntPtr, void>)&OnRefresh);
            }
            Hooked = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
                                       or EntryPointNotFoundException or InvalidDataException or ArgumentException)
        {
            Hooked = false;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (previousButton != null) previousButton(window, button, action, mods);
        // The left button only; 1 is a press, 0 a release (2 would be a repeat, which buttons do not send).
        if (button == 0 && action is 0 or 1) pending.Add(new ButtonEvent(action == 1, Raylib.GetMousePosition()));
    }

    [UnmanagedCallersOnly]
    private static void OnRefresh(IntPtr window)
    {
        if (previousRefresh != null) previousRefresh(window);
        RefreshRequested = true;
    }

    /// <summary>Call after every poll of the window's events: without the hook, a changed level becomes an event.</summary>
    public static void AfterPoll()
    {
        if (Hooked) return;
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (down != levelDown) pending.Add(new ButtonEvent(down, Raylib.GetMousePosition()));
        levelDown = down;
    }

    public static bool HasPending => pending.Count > 0;

    /// <summary>Adds an event as if the window library had reported it (tests).</summary>
    internal static void Inject(bool down, Vector2 windowPosition) => pending.Add(new ButtonEvent(down, windowPosition));

    /// <summary>The button events since the last call, oldest first.</summary>
    public static List<ButtonEvent> Take()
    {
        var list = new List<ButtonEvent>(pending);
        pending.Clear();
        return list;
    }

    /// <summary>The address of a function of the loaded raylib library by its symbol-table name, or zero.</summary>
    private static IntPtr Find(string name)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return IntPtr.Zero;
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var known = NativeLibrary.GetExport(lib, "InitWindow");
        if (DlAddr(known, out var info) == 0 || info.FileName == IntPtr.Zero) return IntPtr.Zero;
        var path = Marshal.PtrToStringUTF8(info.FileName);
        if (path == null || !File.Exists(path)) return IntPtr.Zero;
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path));
        // The library's load address, checked against an exported name so a mismatched file is never trusted.
        if (!symbols.TryGetValue("InitWindow", out var initWindow) || (long)info.BaseAddress + (long)initWindow != (long)known)
            return IntPtr.Zero;
        return symbols.TryGetValue(name, out var value) ? (IntPtr)((long)info.BaseAddress + (long)value) : IntPtr.Zero;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr BaseAddress;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(IntPtr address, out DlInfo info);
}

/// <summary>Function symbols of a 64-bit little-endian ELF file (its full symbol table, local names too).</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(byte[] elf)
    {
        var result = new Dictionary<string, ulong>(StringComparer.Ordinal);
        var span = elf.AsSpan();
        if (elf.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F'
            || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (shentsize < 64 || shoff == 0 || (long)shoff + (long)shnum * shentsize > elf.Length)
            throw new InvalidDataException("bad section table");
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice((int)shoff + i * shentsize, 64);
            uint type = BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]);
            if (type != 2) continue; // the full symbol table
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (link >= shnum || entsize < 24 || off + size > (ulong)elf.Length) throw new InvalidDataException("bad symbol table");
            var str = span.Slice((int)shoff + link * shentsize, 64);
            ulong strOff = BinaryPrimitives.ReadUInt64LittleEndian(str[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(str[0x20..]);
            if (strOff + strSize > (ulong)elf.Length) throw new InvalidDataException("bad string table");
            var strings = span.Slice((int)strOff, (int)strSize);
            for (ulong e = 0; e + entsize <= size; e += entsize)
            {
                var sym = span.Slice((int)(off + e), 24);
                uint nameOff = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                int kind = sym[4] & 0xF;
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (kind != 2 || value == 0 || nameOff >= strSize) continue; // functions only
                int end = strings[(int)nameOff..].IndexOf((byte)0);
                if (end <= 0) continue;
                result.TryAdd(System.Text.Encoding.ASCII.GetString(strings.Slice((int)nameOff, end)), value);
            }
        }
        return result;
    }
}
