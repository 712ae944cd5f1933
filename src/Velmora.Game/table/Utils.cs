using System.Globalization;
using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;

namespace Velmora.Game.table;

/// <summary>A number and the weight it drew in a weighted shuffle.</summary>
public record struct RandomClass(int num, int weight);

/// <summary>Small helpers of the table play: the weighted shuffle, screen shapes, canvases and colours.</summary>
public static class Utils
{
    /// <summary>
    /// The numbers <paramref name="r_begin"/> to <paramref name="r_end"/> in the order of a weight each
    /// draws in [1, 10 × (r_end − r_begin)] (ties by number), the first <paramref name="tab_len"/> of them.
    /// Without a generator a new one seeded with <paramref name="r_seed"/> is used, so a seed always
    /// gives the same list.
    /// </summary>
    public static List<int> GenerateRandList(int tab_len, int r_begin, int r_end, int r_seed, Random? random_generator)
    {
        var result = new List<int>();
        if (r_end < r_begin) return result;
        var random = random_generator ?? new Random(r_seed);
        int maxWeight = Math.Max(1, 10 * (r_end - r_begin));
        var records = new List<RandomClass>(r_end - r_begin + 1);
        for (int n = r_begin; n <= r_end; n++) records.Add(new RandomClass(n, random.Next(1, maxWeight + 1)));
        records.Sort(static (a, b) => a.weight != b.weight ? a.weight.CompareTo(b.weight) : a.num.CompareTo(b.num));
        int take = Math.Clamp(tab_len, 0, records.Count);
        for (int i = 0; i < take; i++) result.Add(records[i].num);
        return result;
    }

    /// <summary>A tall phone screen: height ÷ width above 2.</summary>
    public static bool IS_IPHONE_X => Screen.Width > 0 && (float)Screen.Height / Screen.Width > 2.0f;

    /// <summary>A wide tablet screen: width ÷ height at least 0.58.</summary>
    public static bool IS_IPAD => Screen.Height > 0 && (float)Screen.Width / Screen.Height >= 0.58f;

    /// <summary>
    /// Gives the rectangle its own canvas drawn at sorting order <paramref name="layer"/> over its
    /// parents and, unless <paramref name="ignore"/>, its own raycaster; each is added when missing.
    /// </summary>
    public static void SetCanvas(RectTransform? rtf, bool ignore, int layer)
    {
        if (rtf == null) return;
        var o = rtf.SceneObject;
        var canvas = o.GetComponent<Canvas>() ?? o.AddComponent<Canvas>();
        if (!ignore && o.GetComponent<GraphicRaycaster>() == null) o.AddComponent<GraphicRaycaster>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = layer;
    }

    /// <summary>Removes the rectangle's raycaster and canvas, each when present.</summary>
    public static void UnSetFocusRectTransform(RectTransform? rtf)
    {
        if (rtf == null) return;
        var raycaster = rtf.SceneObject.GetComponent<GraphicRaycaster>();
        if (raycaster != null) Component.Destroy(raycaster);
        var canvas = rtf.SceneObject.GetComponent<Canvas>();
        if (canvas != null) Component.Destroy(canvas);
    }

    /// <summary>Sets the graphic's opacity, keeping its colour.</summary>
    public static void SetAlpha(Graphic? graphic, float a)
    {
        if (graphic == null) return;
        graphic.Color = graphic.Color with { A = a };
    }

    static readonly Dictionary<string, string> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = "FF0000", ["cyan"] = "00FFFF", ["blue"] = "0000FF", ["darkblue"] = "0000A0",
        ["lightblue"] = "ADD8E6", ["purple"] = "800080", ["yellow"] = "FFFF00", ["lime"] = "00FF00",
        ["fuchsia"] = "FF00FF", ["white"] = "FFFFFF", ["silver"] = "C0C0C0", ["grey"] = "808080",
        ["gray"] = "808080", ["black"] = "000000", ["orange"] = "FFA500", ["brown"] = "A52A2A",
        ["maroon"] = "800000", ["green"] = "008000", ["olive"] = "808000", ["navy"] = "000080",
        ["teal"] = "008080", ["aqua"] = "00FFFF", ["magenta"] = "FF00FF",
    };

    /// <summary>
    /// The colour of an HTML-style string: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a basic colour
    /// name; opaque white when it does not parse.
    /// </summary>
    public static Color GetHexColor(string? hex)
    {
        if (string.IsNullOrWhiteSpace(hex)) return Color.White;
        var s = hex.Trim();
        if (!s.StartsWith('#'))
            return Named.TryGetValue(s, out var known) && Color.TryParseHex(known, out var named) ? named : Color.White;
        var digits = s[1..];
        if (digits.Length is 3 or 4)
        {
            if (!uint.TryParse(digits, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _)) return Color.White;
            digits = string.Concat(digits.Select(c => new string(c, 2)));
        }
        return Color.TryParseHex(digits, out var c) ? c : Color.White;
    }
}
