using System.Text;

namespace Velmora.Engine.Raylib;

/// <summary>Text pasted from the clipboard, turned into typed characters.</summary>
public static class Paste
{
    /// <summary>The most characters one paste types.</summary>
    public const int MaxCharacters = 256;

    /// <summary>The code points a paste of <paramref name="text"/> types: surrogate pairs joined (a lone half
    /// dropped), each run of line breaks and tabs one space (none at either end), other control characters
    /// dropped, at most <paramref name="max"/> of them.</summary>
    public static List<int> Typed(string? text, int max = MaxCharacters)
    {
        var result = new List<int>();
        if (string.IsNullOrEmpty(text)) return result;
        bool gap = false;
        for (int i = 0; i < text.Length && result.Count < max; i++)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
                continue; // a lone surrogate
            i += used - 1;
            if (IsBreak(rune)) { gap = result.Count > 0; continue; }
            if (Rune.IsControl(rune)) continue;
            if (gap)
            {
                result.Add(' ');
                gap = false;
                if (result.Count >= max) break;
            }
            result.Add(rune.Value);
        }
        return result;
    }

    static bool IsBreak(Rune r) => r.Value is '\n' or '\r' or '\t' or '\v' or '\f' or 0x85 or 0x2028 or 0x2029;
}

/// <summary>Ctrl+V (Cmd+V on macOS) and Shift+Insert: one paste each time the key goes down with its modifier
/// held, however long it is then held.</summary>
public sealed class PasteShortcut
{
    bool vWasDown, insertWasDown;

    /// <summary>Takes this frame's key states; true when a paste is asked for now.</summary>
    public bool Update(bool control, bool shift, bool v, bool insert)
    {
        bool paste = (v && !vWasDown && control) || (insert && !insertWasDown && shift);
        vWasDown = v;
        insertWasDown = insert;
        return paste;
    }
}
