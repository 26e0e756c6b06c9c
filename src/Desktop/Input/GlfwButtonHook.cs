using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Corvalune.Desktop.Input;

/// <summary>
/// Raylib keeps only each button's and key's state per frame, so a press released before the next
/// frame vanishes. This hook takes the events from the window library itself: it finds the
/// library's callback setters in raylib's symbol table and installs callbacks that record each
/// event and then hand it on to raylib's, so raylib works as before. Every reader keeps its own
/// place in the record, so several feeders in one frame all see every event. Where the hook is not
/// possible (another platform, a stripped library) <see cref="TryInstall"/> says why and readers poll.
/// </summary>
public static unsafe class GlfwButtonHook
{
    const int Kept = 512;

    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previousButton;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _previousKey;
    static readonly List<WindowEvent> Events = new();
    static long _first;
    static string? _failure;
    static bool _tried;

    public static bool Installed { get; private set; }

    /// <summary>Index of the next event to be recorded; a new reader starts here.</summary>
    public static long Next => _first + Events.Count;

    /// <summary>Installs the hook once the window is open; null on success, else the reason.</summary>
    public static string? TryInstall()
    {
        if (_tried) return _failure;
        _tried = true;
        _failure = Install();
        return _failure;
    }

    static string? Install()
    {
        if (!OperatingSystem.IsLinux()) return "button and key events are read per frame on this platform";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib) ||
            !NativeLibrary.TryGetExport(raylib, "InitWindow", out var initWindow))
            return "raylib's library could not be opened";
        if (DlAddr(initWindow, out var info) == 0 || info.FileName == 0) return "raylib's library file was not found";
        var file = Marshal.PtrToStringUTF8(info.FileName)!;
        var symbols = ElfSymbols.Read(file, ["InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwGetCurrentContext"]);
        if (symbols == null || symbols.Count < 4) return $"{Path.GetFileName(file)} has no symbol table for the window library";
        if (info.Base + (nint)symbols["InitWindow"] != initWindow) return "raylib's symbol table does not match the loaded library";

        var getContext = (delegate* unmanaged[Cdecl]<nint>)(info.Base + (nint)symbols["glfwGetCurrentContext"]);
        var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(info.Base + (nint)symbols["glfwSetMouseButtonCallback"]);
        var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)(info.Base + (nint)symbols["glfwSetKeyCallback"]);
        var window = getContext();
        if (window == 0) return "no window is open";
        _previousButton = setButton(window, &OnButton);
        _previousKey = setKey(window, &OnKey);
        Installed = true;
        return null;
    }

    /// <summary>The events recorded since <paramref name="cursor"/>, oldest first; moves the cursor past them.</summary>
    public static void Read(ref long cursor, List<WindowEvent> into)
    {
        if (cursor < _first) cursor = _first; // a reader that fell far behind loses only the oldest
        for (long i = cursor; i < Next; i++) into.Add(Events[(int)(i - _first)]);
        cursor = Next;
    }

    static void Record(WindowEvent e)
    {
        if (Events.Count == Kept)
        {
            Events.RemoveRange(0, Kept / 2);
            _first += Kept / 2;
        }
        Events.Add(e);
    }

    // Actions are 1 press, 0 release, 2 key repeat; button 0 is the left one.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action is 0 or 1) Record(new WindowEvent(action == 1, Raylib.GetMousePosition()));
        if (_previousButton != null) _previousButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key >= 0 && action is 0 or 1) Record(new WindowEvent(action == 1, default, key));
        if (_previousKey != null) _previousKey(window, key, scancode, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    static extern int DlAddr(nint address, out DlInfo info);
}
