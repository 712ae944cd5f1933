using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>The desktop's clipboard, through the window: only while a window is open.</summary>
public static class DesktopClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when no window is open.</summary>
    public static bool Set(string text)
    {
        if (!RL.IsWindowReady()) return false;
        RL.SetClipboardText(text);
        return true;
    }
}
