using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Vorn.Engine.Raylib;

/// <summary>
/// Hears every mouse button change the window system delivers, in order and with the pointer's place at that
/// moment. Raylib keeps only the button's state after each event poll, so a click whose press and release arrive
/// in one poll (a touchpad tap, a fast click, any click during a slow frame) leaves no trace in it. The bundled
/// library does not export its window layer, so on Linux the layer's callback setter is found through the
/// library's own symbol table and raylib's callback is kept in the chain; where that is not possible the hook
/// stays off and input falls back to raylib's state.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    private const int Capacity = 64;

    private static readonly Event[] Queue = new Event[Capacity];
    private static int _head;
    private static int _count;
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _previous;

    /// <summary>One button change: the button (0 = left), pressed or released, the pointer in window pixels.</summary>
    public readonly record struct Event(int Button, bool Down, Vector2 Position);

    /// <summary>True once the hook is in place for the current window.</summary>
    public static bool IsInstalled { get; private set; }

    /// <summary>Changes heard and not yet taken.</summary>
    public static int Count => _count;

    /// <summary>Puts the hook on the window raylib has open; false (and nothing changed) when it cannot be found.</summary>
    public static bool TryInstall()
    {
        if (IsInstalled)
        {
            return true;
        }

        Clear();
        if (!OperatingSystem.IsLinux() || !TryFindSetter(out var setter))
        {
            return false;
        }

        IntPtr window = (IntPtr)Raylib_cs.Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
        {
            return false;
        }

        delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnMouseButton;
        _previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setter(window, (IntPtr)ours);
        IsInstalled = true;
        return true;
    }

    /// <summary>Forgets the hook when the window closes (the window layer goes with it).</summary>
    public static void Uninstall()
    {
        IsInstalled = false;
        _previous = null;
        Clear();
    }

    public static void Clear()
    {
        _head = 0;
        _count = 0;
    }

    /// <summary>The oldest change not yet taken; only valid while <see cref="Count"/> is above 0.</summary>
    public static Event Peek() => Queue[_head];

    public static void Drop()
    {
        _head = (_head + 1) % Capacity;
        _count--;
    }

    /// <summary>Adds a change as the window layer would (also the way tests feed it).</summary>
    internal static void Push(Event e)
    {
        if (_count == Capacity)
        {
            // A stalled game loop: the oldest change gives way, the device state still catches up.
            Drop();
        }

        Queue[(_head + _count) % Capacity] = e;
        _count++;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        // Raylib's cursor callback has already run for any movement before this change, so its position is the
        // place of the change.
        if (action is 0 or 1)
        {
            Push(new Event(button, action == 1, Raylib_cs.Raylib.GetMousePosition()));
        }

        if (_previous is not null)
        {
            _previous(window, button, action, mods);
        }
    }

    private static bool TryFindSetter(out delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> setter)
    {
        setter = null;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out IntPtr library)
                || !NativeLibrary.TryGetExport(library, "InitWindow", out IntPtr exported)
                || LoadedPath("libraylib") is not { } path)
            {
                return false;
            }

            var symbols = ElfSymbols.Read(File.ReadAllBytes(path), ["InitWindow", "glfwSetMouseButtonCallback"]);
            if (!symbols.TryGetValue("InitWindow", out ulong init) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out ulong set) || init == 0 || set == 0)
            {
                return false;
            }

            setter = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(exported - (nint)init + (nint)set);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return false;
        }
    }

    /// <summary>The file of the mapped library whose name starts with <paramref name="name"/>, from the process's map.</summary>
    private static string? LoadedPath(string name)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0)
            {
                continue;
            }

            string file = line[slash..];
            if (Path.GetFileName(file).StartsWith(name, StringComparison.Ordinal) && File.Exists(file))
            {
                return file;
            }
        }

        return null;
    }
}

/// <summary>Reads function symbols from the full symbol table of a 64-bit little-endian ELF file.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>The values (addresses relative to the load base) of the named function symbols that the file has.</summary>
    public static Dictionary<string, ulong> Read(byte[] elf, string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }

        var span = elf.AsSpan();
        ulong sectionsAt = BitConverter.ToUInt64(span[0x28..]);
        int sectionSize = BitConverter.ToUInt16(span[0x3A..]);
        int sectionCount = BitConverter.ToUInt16(span[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            var section = span.Slice(checked((int)sectionsAt + (i * sectionSize)), sectionSize);
            if (BitConverter.ToUInt32(section[4..]) != SymbolTable)
            {
                continue;
            }

            int symbolsAt = checked((int)BitConverter.ToUInt64(section[0x18..]));
            int symbolsSize = checked((int)BitConverter.ToUInt64(section[0x20..]));
            int entrySize = checked((int)BitConverter.ToUInt64(section[0x38..]));
            int link = (int)BitConverter.ToUInt32(section[0x28..]);
            var strings = span.Slice(checked((int)sectionsAt + (link * sectionSize)), sectionSize);
            int stringsAt = checked((int)BitConverter.ToUInt64(strings[0x18..]));
            for (int at = symbolsAt; entrySize > 0 && at + entrySize <= symbolsAt + symbolsSize; at += entrySize)
            {
                var symbol = span.Slice(at, entrySize);
                if ((symbol[4] & 0xF) != FunctionType)
                {
                    continue;
                }

                int nameAt = stringsAt + (int)BitConverter.ToUInt32(symbol);
                int end = span[nameAt..].IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(span.Slice(nameAt, end));
                if (Array.IndexOf(names, name) >= 0)
                {
                    found[name] = BitConverter.ToUInt64(symbol[8..]);
                }
            }
        }

        return found;
    }
}
