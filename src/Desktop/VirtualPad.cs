using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>A gamepad made in the kernel through /dev/uinput, for input scripts ("vpad A"): its presses travel the
/// same way a real pad's do (kernel, window library, raylib, <see cref="GamepadInput"/>). It looks like a common
/// wired pad, so the window library knows its layout. Linux only, and only where uinput can be opened (root).</summary>
internal sealed class VirtualPad : IDisposable
{
    public const string DevicePath = "/dev/uinput";

    // Event types and codes of the Linux input layer.
    private const ushort evSyn = 0, evKey = 1, evAbs = 3;
    private const ushort btnSouth = 0x130, btnEast = 0x131, btnNorth = 0x133, btnWest = 0x134, btnTl = 0x136, btnTr = 0x137,
        btnSelect = 0x13a, btnStart = 0x13b, btnMode = 0x13c, btnThumbL = 0x13d, btnThumbR = 0x13e;
    private const ushort absX = 0, absY = 1, absZ = 2, absRx = 3, absRy = 4, absRz = 5, absHat0X = 0x10, absHat0Y = 0x11;
    // ioctl numbers: _IOW('U', 100 + n, int) and _IO('U', 1 or 2).
    private const ulong uiSetEvBit = 0x40045564, uiSetKeyBit = 0x40045565, uiSetAbsBit = 0x40045567, uiDevCreate = 0x5501, uiDevDestroy = 0x5502;

    private static readonly ushort[] keyCodes = [btnSouth, btnEast, btnNorth, btnWest, btnTl, btnTr, btnSelect, btnStart, btnMode, btnThumbL, btnThumbR];
    private static readonly ushort[] axes = [absX, absY, absZ, absRx, absRy, absRz, absHat0X, absHat0Y];

    /// <summary>Script names: a button, or a d-pad direction (a hat axis and its value).</summary>
    private static readonly Dictionary<string, (ushort Type, ushort Code, int Value)> controls = new(StringComparer.OrdinalIgnoreCase)
    {
        ["A"] = (evKey, btnSouth, 1), ["B"] = (evKey, btnEast, 1), ["X"] = (evKey, btnNorth, 1), ["Y"] = (evKey, btnWest, 1),
        ["LB"] = (evKey, btnTl, 1), ["RB"] = (evKey, btnTr, 1), ["Start"] = (evKey, btnStart, 1), ["Back"] = (evKey, btnSelect, 1),
        ["Up"] = (evAbs, absHat0Y, -1), ["Down"] = (evAbs, absHat0Y, 1), ["Left"] = (evAbs, absHat0X, -1), ["Right"] = (evAbs, absHat0X, 1),
    };

    /// <summary>The engine key each control gives, so a script can wait until the game has seen it.</summary>
    public static readonly Dictionary<string, string> KeyOf = new(StringComparer.OrdinalIgnoreCase)
    {
        ["A"] = "Enter", ["B"] = "Escape", ["X"] = "Backspace", ["Start"] = "Menu", ["LB"] = "PagePrev", ["RB"] = "PageNext",
        ["Up"] = "Up", ["Down"] = "Down", ["Left"] = "Left", ["Right"] = "Right",
    };

    public static bool Knows(string control) => controls.ContainsKey(control) && KeyOf.ContainsKey(control);

    private int fd = -1;

    private VirtualPad(int fd) => this.fd = fd;

    /// <summary>Why no virtual pad can be made here, or null when /dev/uinput opens.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "virtual gamepads need Linux's uinput";
        if (!File.Exists(DevicePath)) return DevicePath + " does not exist (the kernel has no uinput: built without CONFIG_INPUT_UINPUT, or the module is not loaded)";
        int f = open(DevicePath, 1 | 0x800);
        if (f < 0) return $"{DevicePath} cannot be opened (error {Marshal.GetLastPInvokeError()}: no uinput driver, or not root)";
        close(f);
        return null;
    }

    /// <summary>Makes the pad, or returns null with the reason.</summary>
    public static VirtualPad? Create(out string? problem)
    {
        problem = Unavailable();
        if (problem != null) return null;
        int f = open(DevicePath, 1 | 0x800); // O_WRONLY | O_NONBLOCK
        if (f < 0) { problem = "cannot open " + DevicePath; return null; }
        bool ok = ioctl(f, uiSetEvBit, evKey) >= 0 && ioctl(f, uiSetEvBit, evAbs) >= 0 && ioctl(f, uiSetEvBit, evSyn) >= 0;
        foreach (var k in keyCodes) ok &= ioctl(f, uiSetKeyBit, k) >= 0;
        foreach (var a in axes) ok &= ioctl(f, uiSetAbsBit, a) >= 0;
        // The old setup record: name, id (bus, vendor, product, version), effects, then min/max/fuzz/flat per axis.
        var setup = new byte[80 + 8 + 4 + 4 * 64 * 4];
        System.Text.Encoding.ASCII.GetBytes("Virtual test pad").CopyTo(setup, 0);
        BitConverter.GetBytes((ushort)0x03).CopyTo(setup, 80);      // USB
        BitConverter.GetBytes((ushort)0x045e).CopyTo(setup, 82);
        BitConverter.GetBytes((ushort)0x028e).CopyTo(setup, 84);
        BitConverter.GetBytes((ushort)0x0110).CopyTo(setup, 86);
        const int absMax = 92, absMin = absMax + 256, absFlat = absMax + 3 * 256;
        foreach (var a in axes)
        {
            var (lo, hi) = a is absZ or absRz ? (0, 255) : a is absHat0X or absHat0Y ? (-1, 1) : (-32768, 32767);
            BitConverter.GetBytes(hi).CopyTo(setup, absMax + a * 4);
            BitConverter.GetBytes(lo).CopyTo(setup, absMin + a * 4);
            if (hi > 255) BitConverter.GetBytes(128).CopyTo(setup, absFlat + a * 4);
        }
        ok &= write(f, setup, setup.Length) == setup.Length;
        ok &= ioctl(f, uiDevCreate, 0) >= 0;
        if (!ok)
        {
            problem = $"uinput refused the pad (error {Marshal.GetLastPInvokeError()})";
            close(f);
            return null;
        }
        return new VirtualPad(f);
    }

    public void Press(string control) => Send(control, down: true);
    public void Release(string control) => Send(control, down: false);

    private void Send(string control, bool down)
    {
        if (fd < 0 || !controls.TryGetValue(control, out var c)) return;
        Event(c.Type, c.Code, down ? c.Value : 0);
        Event(evSyn, 0, 0);
    }

    private void Event(ushort type, ushort code, int value)
    {
        // struct input_event: a timeval (two longs, the kernel fills it in), type, code, value.
        var e = new byte[24];
        BitConverter.GetBytes(type).CopyTo(e, 16);
        BitConverter.GetBytes(code).CopyTo(e, 18);
        BitConverter.GetBytes(value).CopyTo(e, 20);
        write(fd, e, e.Length);
    }

    public void Dispose()
    {
        if (fd < 0) return;
        ioctl(fd, uiDevDestroy, 0);
        close(fd);
        fd = -1;
    }

    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int ioctl(int fd, ulong request, ulong arg);
    [DllImport("libc", SetLastError = true)] private static extern nint write(int fd, byte[] buffer, nint count);
}
