using Velmora.Engine;
using Velmora.Engine.Storage;

namespace Velmora.Game.progression;

/// <summary>The value type a key holds in the preferences store.</summary>
public enum StoredType { Int, Float, String }

/// <summary>
/// One key of the preferences store with its type and default, reached through the current runtime's
/// <see cref="Prefs"/>. Reads return the default when the key is absent, and also (with a warning) when the
/// stored value has the wrong type or cannot be parsed; such a value stays in the store untouched until
/// something writes the key. A write replaces the value and, for keys marked <see cref="SavesOnWrite"/>,
/// saves the store at once (the engine flushes the others at the end of the frame).
/// </summary>
public abstract class StoredKey
{
    protected StoredKey(string name, bool savesOnWrite)
    {
        Name = name;
        SavesOnWrite = savesOnWrite;
    }

    /// <summary>The key text, used verbatim.</summary>
    public string Name { get; }

    /// <summary>True when a write is followed by a save of the store.</summary>
    public bool SavesOnWrite { get; }

    public abstract StoredType Type { get; }

    /// <summary>True when the store holds any value under this key (of any type).</summary>
    public bool IsPresent => Store() is { } p && p.HasKey(Name);

    public override string ToString() => Name;

    /// <summary>The current runtime's store, or null (logged) when no runtime exists.</summary>
    protected Prefs? Store()
    {
        var p = Runtime.CurrentOrNull?.Prefs;
        if (p == null) Log.Warning($"No engine runtime: stored key \"{Name}\" is not available");
        return p;
    }

    protected void AfterWrite(Prefs p)
    {
        if (SavesOnWrite) p.Save();
    }

    protected void WarnUnreadable(string what, string fallback) =>
        Log.Warning($"Stored value of \"{Name}\" is {what}; reading the default {fallback} and leaving the stored value as it is");

    /// <summary>Reads the raw text under the key: false when absent or, with a warning, when not text.</summary>
    protected bool TryReadText(Prefs p, out string text)
    {
        text = "";
        if (!p.HasKey(Name)) return false;
        var s = p.GetString(Name, NotText);
        if (ReferenceEquals(s, NotText))
        {
            WarnUnreadable("not text", "value");
            return false;
        }
        text = s;
        return true;
    }

    // A private instance no stored text can be the same object as.
    static readonly string NotText = new('\u0001', 1);
}

/// <summary>A 32-bit whole-number key.</summary>
public sealed class IntKey : StoredKey
{
    public IntKey(string name, int defaultValue, bool savesOnWrite) : base(name, savesOnWrite) => Default = defaultValue;

    public int Default { get; }
    public override StoredType Type => StoredType.Int;

    /// <summary>The stored value, or <see cref="Default"/>.</summary>
    public int Get() => Get(Default);

    /// <summary>The stored value, or <paramref name="defaultValue"/> when absent or unreadable.</summary>
    public int Get(int defaultValue)
    {
        if (Store() is not { } p) return defaultValue;
        int v = p.GetInt(Name, defaultValue);
        if (v != defaultValue || !p.HasKey(Name)) return v;
        // Either the stored int equals the default, or the key holds another type.
        if (p.GetInt(Name, defaultValue ^ 1) == defaultValue) return v;
        WarnUnreadable("not a whole number", defaultValue.ToString(StoredDate.Culture));
        return defaultValue;
    }

    public void Set(int value)
    {
        if (Store() is not { } p) return;
        p.SetInt(Name, value);
        AfterWrite(p);
    }

    /// <summary>Adds to the stored value (saturating at the int range) and writes it; returns the new value.</summary>
    public int Add(int amount)
    {
        long sum = (long)Get() + amount;
        int v = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        if (v != sum) Log.Warning($"Stored value of \"{Name}\" would overflow; kept at {v}");
        Set(v);
        return v;
    }
}

/// <summary>A 32-bit floating-point key. Only finite values are stored.</summary>
public sealed class FloatKey : StoredKey
{
    public FloatKey(string name, float defaultValue, bool savesOnWrite) : base(name, savesOnWrite) => Default = defaultValue;

    public float Default { get; }
    public override StoredType Type => StoredType.Float;

    public float Get() => Get(Default);

    public float Get(float defaultValue)
    {
        if (Store() is not { } p) return defaultValue;
        float v = p.GetFloat(Name, float.NaN);
        if (float.IsFinite(v)) return v;
        if (!p.HasKey(Name)) return defaultValue;
        WarnUnreadable(float.IsNaN(v) ? "not a number" : "not finite", defaultValue.ToString(StoredDate.Culture));
        return defaultValue;
    }

    /// <summary>Writes a finite value; NaN or infinity is refused with a warning and the stored value kept.</summary>
    public void Set(float value)
    {
        if (!float.IsFinite(value))
        {
            Log.Warning($"Refused to store {value.ToString(StoredDate.Culture)} under \"{Name}\"; the stored value is kept");
            return;
        }
        if (Store() is not { } p) return;
        p.SetFloat(Name, value);
        AfterWrite(p);
    }
}

/// <summary>A text key.</summary>
public sealed class TextKey : StoredKey
{
    public TextKey(string name, string defaultValue, bool savesOnWrite) : base(name, savesOnWrite) => Default = defaultValue;

    public string Default { get; }
    public override StoredType Type => StoredType.String;

    public string Get() => Get(Default);

    public string Get(string defaultValue) =>
        Store() is { } p && TryReadText(p, out var s) ? s : defaultValue;

    public void Set(string value)
    {
        if (Store() is not { } p) return;
        p.SetString(Name, value ?? "");
        AfterWrite(p);
    }
}

/// <summary>
/// A date stored as date-time text (<see cref="StoredDate.ToText"/>). Reads come back with an unspecified
/// kind and whole seconds.
/// </summary>
public sealed class DateTextKey : StoredKey
{
    public DateTextKey(string name, DateTime defaultValue, bool savesOnWrite) : base(name, savesOnWrite) => Default = defaultValue;

    /// <summary>What <see cref="Get"/> returns when the key is absent or unreadable.</summary>
    public DateTime Default { get; }
    public override StoredType Type => StoredType.String;

    /// <summary>The stored date, or <see cref="Default"/>.</summary>
    public DateTime Get() => TryGet(out var v) ? v : Default;

    /// <summary>False when the key is absent or (with a warning) unparsable.</summary>
    public bool TryGet(out DateTime value)
    {
        value = default;
        if (Store() is not { } p || !TryReadText(p, out var text)) return false;
        if (StoredDate.TryParseText(text, out value)) return true;
        WarnUnreadable($"not a date (\"{text}\")", StoredDate.ToText(Default));
        return false;
    }

    public void Set(DateTime value)
    {
        if (Store() is not { } p) return;
        p.SetString(Name, StoredDate.ToText(value));
        AfterWrite(p);
    }
}

/// <summary>A date stored as the decimal text of its packed 64-bit form (<see cref="StoredDate.Pack"/>); keeps ticks and kind exactly.</summary>
public sealed class PackedDateKey : StoredKey
{
    public PackedDateKey(string name, bool savesOnWrite) : base(name, savesOnWrite) { }

    public override StoredType Type => StoredType.String;

    /// <summary>False when the key is absent or (with a warning) unparsable.</summary>
    public bool TryGet(out DateTime value)
    {
        value = default;
        if (Store() is not { } p || !TryReadText(p, out var text)) return false;
        if (StoredDate.TryParsePacked(text, out value)) return true;
        WarnUnreadable($"not a packed date (\"{text}\")", "(absent)");
        return false;
    }

    public void Set(DateTime value)
    {
        if (Store() is not { } p) return;
        p.SetString(Name, StoredDate.ToPackedText(value));
        AfterWrite(p);
    }
}
