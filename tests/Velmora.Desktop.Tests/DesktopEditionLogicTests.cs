using Velmora.Engine.Input;
using Velmora.Engine.Raylib;

namespace Velmora.Desktop.Tests;

/// <summary>The window host's pure parts of the desktop edition: the kept window, the text's bake size, the gamepad's readings.</summary>
public class DesktopEditionLogicTests
{
    [Theory]
    [InlineData("{\"width\": 410, \"height\": 730, \"fullscreen\": true}", 410, 730, true)]
    [InlineData("{\"fullscreen\": true}", 0, 0, true)]          // fullscreen without ever being resized
    [InlineData("{\"width\": 410, \"height\": 730}", 410, 730, false)]
    [InlineData("{\"width\": 5, \"height\": 9, \"fullscreen\": true}", 0, 0, true)]
    [InlineData("{\"fullscreen\": \"yes\"}", 0, 0, false)]
    public void The_window_file_keeps_the_size_and_fullscreen_apart(string text, int w, int h, bool fullscreen)
    {
        var dir = Desktop.TempDir("velmora-winfile");
        try
        {
            var path = Path.Combine(dir, "window.json");
            File.WriteAllText(path, text);
            var kept = WindowSize.Read(path);
            Assert.Equal(w == 0 ? null : new WindowExtent(w, h), kept.Size);
            Assert.Equal(fullscreen, kept.Fullscreen);
            // what is written reads back the same
            Assert.True(WindowSize.Save(path, kept));
            Assert.Equal(kept, WindowSize.Read(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(0, UiFonts.BakeSize)]
    [InlineData(960, UiFonts.BakeSize)]     // a window on an ordinary screen
    [InlineData(1920, UiFonts.BakeSize)]
    [InlineData(2160, 144)]                 // fullscreen on a 4K screen, or a window on a high-DPI one
    [InlineData(2880, 144)]
    [InlineData(8000, UiFonts.LargestBake)]
    public void Text_is_baked_for_the_game_area_s_pixel_height(int height, int size) =>
        Assert.Equal(size, UiFonts.FaceSizeFor(height));

    [Theory]
    [InlineData(GamepadAxis.LeftY, 1f, -1f)]          // the library's sticks point down
    [InlineData(GamepadAxis.RightY, -0.5f, 0.5f)]
    [InlineData(GamepadAxis.LeftX, 0.5f, 0.5f)]
    [InlineData(GamepadAxis.RightTrigger, -1f, 0f)]   // its triggers rest at -1
    [InlineData(GamepadAxis.LeftTrigger, 1f, 1f)]
    public void Gamepad_readings_are_turned_into_the_engine_s_terms(GamepadAxis axis, float native, float engine) =>
        Assert.Equal(engine, GamepadMap.ToEngine(axis, native));

    [Fact]
    public void Every_engine_button_and_axis_has_its_place_on_the_library_s_pad()
    {
        Assert.Equal(Enum.GetValues<GamepadButton>().Order(), GamepadMap.Buttons.Select(b => b.Button).Order());
        Assert.Equal(Enum.GetValues<GamepadAxis>().Order(), GamepadMap.Axes.Select(a => a.Axis).Order());
        Assert.Equal(GamepadMap.Buttons.Length, GamepadMap.Buttons.Select(b => b.Native).Distinct().Count());
    }
}
