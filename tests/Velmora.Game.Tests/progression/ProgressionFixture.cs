using System.Globalization;
using Velmora.Engine;
using Velmora.Game.progression;
using Velmora.Game.Tests.shell;

namespace Velmora.Game.Tests.progression;

/// <summary>A fresh runtime on its own data folder and cleared statistics per test.</summary>
public abstract class ProgressionTest : IDisposable
{
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "velmora-progression-" + Guid.NewGuid().ToString("N"));
    protected Runtime rt;
    protected readonly LogCapture log = new();
    readonly CultureInfo culture = CultureInfo.CurrentCulture, uiCulture = CultureInfo.CurrentUICulture;

    protected ProgressionTest()
    {
        rt = NewRuntime();
        PlayerStats.ResetAll();
    }

    /// <summary>A runtime on the test's data folder, as after an application restart.</summary>
    protected Runtime NewRuntime() => rt = new Runtime(new RuntimeOptions { DataDir = dir, ScreenWidth = 1080, ScreenHeight = 1920 });

    /// <summary>What is on disk right now, without the current runtime's unsaved writes.</summary>
    protected Engine.Storage.Prefs OnDisk() => new(dir);

    /// <summary>
    /// Makes <paramref name="name"/> the thread's culture. Where culture data is unavailable, a look-alike
    /// with that culture's date, number and sign conventions is built instead.
    /// </summary>
    protected static void UseCulture(string name) =>
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = CultureOrLookAlike(name);

    static CultureInfo CultureOrLookAlike(string name)
    {
        try
        {
            var real = CultureInfo.GetCultureInfo(name);
            if (real.DateTimeFormat.ShortDatePattern != CultureInfo.InvariantCulture.DateTimeFormat.ShortDatePattern) return real;
        }
        catch (CultureNotFoundException) { }
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        var d = c.DateTimeFormat;
        var n = c.NumberFormat;
        switch (name)
        {
            case "de-DE":
                d.ShortDatePattern = "dd.MM.yyyy"; d.DateSeparator = "."; d.LongTimePattern = "HH:mm:ss";
                n.NumberDecimalSeparator = ","; n.NumberGroupSeparator = ".";
                break;
            case "ar-SA":
                d.ShortDatePattern = "dd/MM/yy"; d.LongTimePattern = "hh:mm:ss tt";
                d.AMDesignator = "ص"; d.PMDesignator = "م";
                n.NegativeSign = "\u061C-"; n.NumberDecimalSeparator = "٫";
                break;
            default: throw new ArgumentException(name);
        }
        return c;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
        log.Dispose();
        PlayerStats.ResetAll();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
